namespace Quillbloom.Strings;

/// <summary>The texts of the save page and its three panels (new portrait, saved portrait, notes), in the seven languages.</summary>
public static class SlotTexts
{
    // The new-portrait panel.
    public static readonly UiText Ok = new("Ok", "确定", "はい", "ОК", "ok", "ตกลง", "bien");
    public static readonly UiText AddNotes = new("add notes", "添加注释", "ノート", "заметки", "agregar notas", "เพิ่มบันทึก", "ajouter notes");
    /// <summary>
    /// The colon is part of the text in all seven languages, full-width in the Japanese, so a
    /// caller that adds its own would show two.
    /// </summary>
    public static readonly UiText SaveAs = new("save portrait as:", "保存人像为:", "名前を付けて保存：", "сохранить как:", "guardar retrato como:", "บันทึกภาพเป็น:", "enregistrer le portrait sous:");
    public static readonly UiText NewCancel = new("Cancel", "取消", "中止", "Отмена", "cancelar", "ยกเลิก", "Annuler");

    /// <summary>Put into an empty name field by the first press of OK.</summary>
    public static readonly UiText NamePrompt = new("name?", "名称？", "名？", "имя?", "¿nombre?", "ชื่อ?", "prénom?");

    // The saved-portrait panel.
    public static readonly UiText Load = new("Load", "打开", "開く", "Загрузить файл", "cargar", "โหลด", "charge");
    public static readonly UiText Update = new("update", "更新", "更新", "Обновить", "actualizar", "ปรับปรุง", "réactualiser");
    /// <summary>
    /// Holds the same seven strings as NewCancel but is a separate object, so rewording one panel's
    /// button leaves the other as it was.
    /// </summary>
    public static readonly UiText LoadCancel = new("Cancel", "取消", "中止", "Отмена", "cancelar", "ยกเลิก", "Annuler");
    /// <summary>
    /// The label before the first press; ConfirmDelete takes its place afterwards, so the two must
    /// stay clearly different in each language.
    /// </summary>
    public static readonly UiText Delete = new("delete", "删除", "削除", "удалить", "borrar", "ลบ", "supprimer");

    /// <summary>The delete button once pressed: a second press deletes.</summary>
    public static readonly UiText ConfirmDelete = new("sure? delete", "确定删除？", "本当に削除？", "точно удалить?", "¿seguro? borrar", "ลบจริงหรือ?", "vraiment supprimer?");

    public static readonly UiText Copy = new("copy as text", "复制为文本", "テキストでコピー", "копировать текстом", "copiar como texto", "คัดลอกเป็นข้อความ", "copier en texte");
    public static readonly UiText NoNotes = new("no notes yet: tap to write some", "还没有注释：点击添加", "ノートはまだありません：タップして書く", "заметок пока нет: нажмите, чтобы написать", "aún no hay notas: toca para escribir", "ยังไม่มีบันทึก: แตะเพื่อเขียน", "pas encore de notes : touchez pour écrire");

    // The notes editor.
    public static readonly UiText Notes = new("Notes", "注释", "ノート", "заметки", "Notas", "บันทึก", "Remarques");

    // The save page.
    public static readonly UiText NewPortrait = new("new portrait", "新人像", "新しい似顔絵", "новый портрет", "nuevo retrato", "ภาพใหม่", "nouveau portrait");
    public static readonly UiText Paste = new("paste portrait", "粘贴人像", "似顔絵を貼り付け", "вставить портрет", "pegar retrato", "วางภาพ", "coller le portrait");
    public static readonly UiText Copied = new("copied to the clipboard as text", "已复制到剪贴板", "クリップボードにコピーしました", "скопировано в буфер обмена", "copiado al portapapeles", "คัดลอกไปยังคลิปบอร์ดแล้ว", "copié dans le presse-papiers");
    public static readonly UiText Pasted = new("portrait pasted", "人像已粘贴", "似顔絵を貼り付けました", "портрет вставлен", "retrato pegado", "วางภาพแล้ว", "portrait collé");
    public static readonly UiText NotAPortrait = new("the clipboard holds no portrait", "剪贴板里没有人像", "クリップボードに似顔絵がありません", "в буфере обмена нет портрета", "el portapapeles no tiene un retrato", "คลิปบอร์ดไม่มีภาพ", "le presse-papiers ne contient pas de portrait");
    public static readonly UiText Saved = new("portrait saved", "人像已保存", "似顔絵を保存しました", "портрет сохранён", "retrato guardado", "บันทึกภาพแล้ว", "portrait enregistré");
    public static readonly UiText Updated = new("portrait updated", "人像已更新", "似顔絵を更新しました", "портрет обновлён", "retrato actualizado", "ปรับปรุงภาพแล้ว", "portrait mis à jour");

    /// <summary>Said in the new-portrait panel when OK is pressed with no name typed.</summary>
    public static readonly UiText NeedsName = new("a portrait needs a name", "人像需要一个名称", "似顔絵には名前が必要です", "у портрета должно быть имя", "el retrato necesita un nombre", "ภาพต้องมีชื่อ", "un portrait a besoin d'un nom");
    public static readonly UiText Deleted = new("portrait deleted", "人像已删除", "似顔絵を削除しました", "портрет удалён", "retrato borrado", "ลบภาพแล้ว", "portrait supprimé");
    /// <summary>The note after a portrait was put on with <paramref name="count"/> sizes or offsets left as they were, being out of range.</summary>
    public static string OutOfRange(int language, int count) =>
        count == 1 && Languages.OrEnglish(language) == Languages.English
            ? "1 value was out of range and left as it was"
            : string.Format(System.Globalization.CultureInfo.InvariantCulture, OutOfRangeMany[language], count);

    private static readonly UiText OutOfRangeMany = new("{0} values were out of range and left as they were", "{0} 个数值超出范围，已保持原样",
        "範囲外の値 {0} 個はそのままにしました", "значений вне допустимого диапазона: {0}; они оставлены как были", "valores fuera de rango, se dejaron como estaban: {0}",
        "ค่าที่เกินช่วง {0} ค่า คงไว้ตามเดิม", "valeurs hors limites, laissées telles quelles : {0}");

    /// <summary>The name shown for a stored portrait that has none, followed by its slot number.</summary>
    public static readonly UiText Untitled = new("untitled", "未命名", "無題", "без названия", "sin título", "ไม่มีชื่อ", "sans titre");

    public static readonly UiText NotSaved = new("could not write to the disk: the portrait is not kept", "无法写入磁盘：人像未保存", "ディスクに書き込めません：保存されていません", "не удалось записать на диск: портрет не сохранён", "no se pudo escribir en el disco: el retrato no se guardó", "เขียนลงดิสก์ไม่ได้: ภาพไม่ถูกบันทึก", "écriture impossible sur le disque : portrait non conservé");
}
