namespace Quillbloom.Strings;

/// <summary>The tips of the undo and redo controls, in the seven UI languages.</summary>
public static class HistoryTexts
{
    /// <summary>The undo control's tip.</summary>
    public static readonly UiText Undo = new("undo (Ctrl+Z)", "撤销 (Ctrl+Z)", "元に戻す (Ctrl+Z)", "отменить (Ctrl+Z)", "deshacer (Ctrl+Z)", "เลิกทำ (Ctrl+Z)", "annuler (Ctrl+Z)");

    /// <summary>The redo control's tip.</summary>
    public static readonly UiText Redo = new("redo (Ctrl+Y)", "重做 (Ctrl+Y)", "やり直す (Ctrl+Y)", "повторить (Ctrl+Y)", "rehacer (Ctrl+Y)", "ทำซ้ำ (Ctrl+Y)", "rétablir (Ctrl+Y)");
}
