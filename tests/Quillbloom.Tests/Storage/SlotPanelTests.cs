/*
 * Drives the save page's panels through the running menu and checks each result both on screen and
 * in the settings store. Every test builds its own SlotFixture, opens the save page, and reaches a
 * panel through OpenNew or OpenSlot, which tap the same buttons a user would. Input takes effect
 * as frames are stepped, so taps and key presses are followed by Step, and StepSeconds gives a
 * panel time to fade in or out before it is asserted on. Panels are addressed by child index, so
 * the tests depend on the order of each panel's children.
 */
using Quillbloom.Platform.Colour;
using Quillbloom.Platform.Input;
using Quillbloom.Platform.Ui;
using Quillbloom.Storage;

namespace Quillbloom.Tests.Storage;

/// <summary>The three slot panels on the real menu: saving, loading, updating, renaming, deleting and notes.</summary>
[Collection("slots")]
public class SlotPanelTests
{
    /// <summary>
    /// The index is the button's place in its panel: a saved portrait's panel has load at 0, update
    /// at 1 and delete at 2, while the new-portrait panel has OK at 0, notes at 1 and its title
    /// label at 2. Reordering the children breaks these tests.
    /// </summary>
    private static Button ButtonAt(Platform.Scene.Node panel, int child) => panel.GetChild(child).GetComponent<Button>()!;
    private static string Caption(Platform.Scene.Node panel, int child) => panel.GetChild(child).GetChild(0).GetComponent<Label>()!.Text;

    /// <summary>
    /// Opens the save page first, because the new-portrait button is tapped there. The panel is
    /// read from the manager only after the tap and the wait.
    /// </summary>
    private static portraitUI OpenNew(SlotFixture f)
    {
        f.OpenSavePage();
        f.Menu.TapOn(f.Menu.Host.FindNode("newPortrait")!);
        f.Menu.Host.StepSeconds(0.3f);
        return f.Sm.pu!;
    }

    /// <summary>
    /// Needs the save page open already. The button is found by slot number, not by its place in
    /// the list, and First throws if the slot has no button.
    /// </summary>
    private static LoadUI OpenSlot(SlotFixture f, int slot)
    {
        // A frame for the list to lay out a button just made.
        f.Menu.Host.Step();
        var button = f.Sm.SlotButtons().First(b => b.Slot == slot).Button;
        f.Menu.TapOn(button.Node);
        f.Menu.Host.StepSeconds(0.3f);
        return f.Sm.lu!;
    }

    /// <summary>
    /// The first OK writes the prompt into the field as real text and stores nothing, so the next
    /// OK finds a name and saves under "name?".
    /// </summary>
    [Fact]
    public void OkWithAnEmptyNameAsksForOneAndADoubleClickSavesOnce()
    {
        using var f = new SlotFixture();
        var pu = OpenNew(f);
        Assert.True(pu.IsOpen);
        Assert.False(f.Dm.du.Interactable);
        var ok = pu.Node.GetChild(0);

        f.Menu.TapOn(ok);
        f.Menu.Host.Step();
        Assert.Equal("name?", pu.NameField.Text);
        Assert.False(f.Store.HasKey("SAVEn"));
        Assert.True(pu.IsOpen);

        // Two clicks a frame apart: the first saves and starts the fade, the second lands on a panel that no longer listens.
        f.Menu.TapOn(ok);
        f.Menu.Host.Step();
        f.Menu.TapOn(ok);
        f.Menu.Host.StepSeconds(0.4f);
        // One save into slot 0 leaves the counter at 1 and one button in the list; a second save
        // from the double click would show in both.
        Assert.Equal(1, f.Store.GetInt("SAVEn"));
        Assert.Equal("name?", f.Store.GetString("SAVE0"));
        Assert.Single(f.Sm.SlotButtons());
        // The end of the fade has to hand input back: the panel is transparent, blocks nothing,
        // and the menu it had switched off is interactable again.
        Assert.False(pu.IsOpen);
        Assert.False(pu.Fader.BlocksInput);
        Assert.Equal(0f, pu.Fader.Alpha);
        Assert.True(f.Dm.du.Interactable);
    }

    /// <summary>
    /// Language 4 is Spanish here, set before the menu is built so that the panel is captioned from
    /// the stored setting.
    /// </summary>
    [Fact]
    public void TheSavedPortraitPanelLoadsUpdatesAndSpeaksTheStoredLanguage()
    {
        using var f = new SlotFixture(s => s.SetInt("Lang", 4));
        f.OpenSavePage();
        f.SaveNew("Ada");
        var lu = OpenSlot(f, 0);
        Assert.Equal(["cargar", "actualizar", "borrar"], new[] { Caption(lu.Node, 0), Caption(lu.Node, 1), Caption(lu.Node, 2) });
        Assert.Equal("cancelar", lu.Cancel.Node.GetChild(0).GetComponent<Label>()!.Text);
        Assert.Equal("Ada", lu.NameField.Text);

        // Update rewrites the record with what is on screen; load puts the stored one back.
        f.Face.hair.Color = Color.FromBytes(1, 2, 3);
        // The colour differs at each step: (1, 2, 3) when update runs, white when load runs. Only
        // a load that reads the updated record can bring (1, 2, 3) back.
        ButtonAt(lu.Node, 1).OnClick.Invoke();
        f.Face.hair.Color = Color.White;
        // Counted before the click, so that WaitForLoad looks only at log lines this load writes
        // and cannot be satisfied by an earlier one.
        var lines = f.Menu.Host.LogLines.Count;
        ButtonAt(lu.Node, 0).OnClick.Invoke();
        f.WaitForLoad(lines);
        Assert.Equal(Color.FromBytes(1, 2, 3), f.Face.hair.Color);
        Assert.Equal("Ada", f.Store.GetString("SAVE0"));
    }

    /// <summary>
    /// The placeholder and the prompt that OK writes into an empty field must be the same
    /// translated text.
    /// </summary>
    [Fact]
    public void TheNewPortraitPanelSpeaksTheStoredLanguageAndItsPromptToo()
    {
        using var f = new SlotFixture(s => s.SetInt("Lang", 5));
        var pu = OpenNew(f);
        Assert.Equal(["ตกลง", "เพิ่มบันทึก", "บันทึกภาพเป็น:"], new[] { Caption(pu.Node, 0), Caption(pu.Node, 1), pu.Node.GetChild(2).GetComponent<Label>()!.Text });
        Assert.Equal("ยกเลิก", pu.Cancel.Node.GetChild(0).GetComponent<Label>()!.Text);
        Assert.Equal("ชื่อ?", ((Label)pu.NameField.Placeholder!).Text);
        ButtonAt(pu.Node, 0).OnClick.Invoke();
        Assert.Equal("ชื่อ?", pu.NameField.Text);
    }

    /// <summary>
    /// Enter is what commits a rename. The angle brackets in the name check that it is shown and
    /// stored exactly as typed.
    /// </summary>
    [Fact]
    public void ARenameShowsAtOnceAndAnEmptyNameIsRefused()
    {
        using var f = new SlotFixture();
        f.OpenSavePage();
        f.SaveNew("Ada");
        var lu = OpenSlot(f, 0);
        var field = lu.NameField;
        var label = f.Sm.SlotButtons().Single().Button.Node.GetChild(0).GetComponent<Label>()!;

        field.Focus();
        field.Text = "Zed <i>";
        f.Menu.Host.PressKey(Key.Enter);
        f.Menu.Host.Step();
        Assert.Equal("Zed <i>", label.Text);
        Assert.Equal("Zed <i>", f.Store.GetString("SAVE0"));
        // A second store opened on the same folder reads what is on disk, so this proves the
        // rename was written out and not just held in memory.
        Assert.Equal("Zed <i>", new Platform.Storage.SettingsStore(f.Store.Folder).GetString("SAVE0"));

        // Two spaces count as an empty name: the store, the field and the list button all keep the
        // last good one.
        field.Focus();
        field.Text = "  ";
        f.Menu.Host.PressKey(Key.Enter);
        f.Menu.Host.Step();
        Assert.Equal("Zed <i>", f.Store.GetString("SAVE0"));
        Assert.Equal("Zed <i>", field.Text);
        Assert.Equal("Zed <i>", label.Text);
        // The slot stays taken: the next portrait goes elsewhere.
        Assert.Equal(1, f.Sm.getNext());
    }

    /// <summary>
    /// Two portraits are saved and slot 1 is deleted, so slot 0 shows that a delete leaves its
    /// neighbour alone. The notes are put straight into the store to give the delete something more
    /// to remove.
    /// </summary>
    [Theory]
    [InlineData(0, "sure? delete")]
    [InlineData(1, "确定删除？")]
    [InlineData(3, "точно удалить?")]
    public void ADeleteAsksFirstThenTakesTheSlotAndItsButton(int lang, string confirm)
    {
        using var f = new SlotFixture(s => s.SetInt("Lang", lang));
        f.OpenSavePage();
        f.SaveNew("Ada");
        f.SaveNew("Bo");
        f.Store.SetString("1NOTES", "notes");
        var lu = OpenSlot(f, 1);
        var delete = lu.DeleteButton;

        // The first click only swaps the caption for the question; name and record must still be
        // there.
        delete.OnClick.Invoke();
        Assert.Equal(confirm, Caption(lu.Node, 2));
        Assert.Equal("Bo", f.Store.GetString("SAVE1"));
        Assert.NotEmpty(f.Slot(1));

        // The second click removes the name, the notes and the record together, closes the panel
        // and frees the menu.
        delete.OnClick.Invoke();
        f.Menu.Host.StepSeconds(0.3f);
        Assert.False(f.Store.HasKey("SAVE1"));
        Assert.False(f.Store.HasKey("1NOTES"));
        Assert.Empty(f.Slot(1));
        Assert.Equal([0], f.Sm.SlotButtons().Select(b => b.Slot));
        Assert.False(lu.IsOpen);
        Assert.True(f.Dm.du.Interactable);
        Assert.False(new Platform.Storage.SettingsStore(f.Store.Folder).HasKey("SAVE1"));

        // Opened again, the panel asks again before deleting.
        lu = OpenSlot(f, 0);
        Assert.Equal(Quillbloom.Strings.SlotTexts.Delete[lang], Caption(lu.Node, 2));
    }

    /// <summary>
    /// Each channel is pulled into the range the panel buttons allow: the theme (255, 20, 20)
    /// becomes (200, 100, 90), with red lowered and green and blue raised.
    /// </summary>
    [Fact]
    public void ThePanelButtonsTakeTheThemeWithinItsSoftRange()
    {
        using var f = new SlotFixture(s =>
        {
            s.SetInt("themeR", 255);
            s.SetInt("themeG", 20);
            s.SetInt("themeB", 20);
        });
        f.OpenSavePage();
        f.SaveNew("Ada");
        var lu = OpenSlot(f, 0);
        var expected = Color.FromBytes(200, 100, 90);
        foreach (var b in new[] { ButtonAt(lu.Node, 0), ButtonAt(lu.Node, 1) })
        {
            Assert.Equal(expected, b.Colors.Normal);
            Assert.Equal(expected, b.Colors.Highlighted);
        }
        // The slot button rests in the theme itself.
        Assert.Equal(Color.FromBytes(255, 20, 20), f.Sm.SlotButtons().Single().Button.Colors.Normal);
    }

    /// <summary>
    /// Enter in the notes editor adds a line break, where in a name field it confirms. The typed
    /// tags must come back as plain characters.
    /// </summary>
    [Fact]
    public void NotesKeepTheirLineBreaksAndShowAsTyped()
    {
        using var f = new SlotFixture();
        var pu = OpenNew(f);
        ButtonAt(pu.Node, 1).OnClick.Invoke();
        f.Menu.Host.StepSeconds(0.3f);
        var nu = f.Sm.nu!;
        Assert.True(nu.IsOpen);
        // Being the root's last child puts the editor in front of the panel that opened it.
        Assert.Same(nu.Node, f.Menu.Root.GetChild(f.Menu.Root.ChildCount - 1));

        nu.tmp.Focus();
        f.Menu.Host.Type("likes <b>tea</b>");
        f.Menu.Host.Step();
        f.Menu.Host.PressKey(Key.Enter);
        f.Menu.Host.Step();
        f.Menu.Host.Type("second line");
        f.Menu.Host.Step();
        ButtonAt(nu.Node, 0).OnClick.Invoke();
        f.Menu.Host.StepSeconds(0.4f);
        Assert.False(nu.IsOpen);
        // The notes wait for their portrait: nothing is stored before it is saved.
        Assert.False(f.Store.HasKey("0NOTES"));

        pu.NameField.Text = "Ada";
        ButtonAt(pu.Node, 0).OnClick.Invoke();
        f.Menu.Host.StepSeconds(0.4f);
        Assert.Equal("likes <b>tea</b>\nsecond line", f.Store.GetString("0NOTES"));
        var lu = OpenSlot(f, 0);
        Assert.Equal("likes <b>tea</b>\nsecond line", lu.NotesPreview.Text);
        // With rich text on, the preview would turn the tags into formatting instead of showing
        // them.
        Assert.False(lu.NotesPreview.RichText);
        Assert.Same(nu, f.Sm.nu);
    }

    /// <summary>
    /// Each Escape closes one panel, front to back: first the notes editor, then the slot panel.
    /// The menu below must not start closing on either press.
    /// </summary>
    [Fact]
    public void EscapeClosesTheTopPanelOnlyAndThePanelsAreReused()
    {
        using var f = new SlotFixture();
        f.OpenSavePage();
        f.SaveNew("Ada");
        var lu = OpenSlot(f, 0);
        lu.StartNotesEditor();
        f.Menu.Host.StepSeconds(0.3f);
        var nu = f.Sm.nu!;

        f.Menu.Host.PressKey(Key.Escape);
        f.Menu.Host.StepSeconds(0.4f);
        Assert.False(nu.IsOpen);
        Assert.True(lu.IsOpen);
        Assert.False(f.Dm.IsClosing);

        f.Menu.Host.PressKey(Key.Escape);
        f.Menu.Host.StepSeconds(0.4f);
        Assert.False(lu.IsOpen);
        Assert.False(f.Dm.IsClosing);
        Assert.True(f.Dm.du.Interactable);

        // Reopening returns the same panel object and brings it to the front, which moves the
        // notes editor from last child to second from the end.
        Assert.Same(lu, OpenSlot(f, 0));
        Assert.Same(nu.Node, f.Menu.Root.GetChild(f.Menu.Root.ChildCount - 2));
    }

    /// <summary>
    /// The hair is recoloured after the save, so the colour changing away from (1, 2, 3) shows that
    /// the stored portrait was really loaded.
    /// </summary>
    [Fact]
    public void LoadingStepsThePanelAsideAndATapOnThePortraitClosesAPanelBeforeTheMenu()
    {
        using var f = new SlotFixture();
        f.OpenSavePage();
        f.SaveNew("kept");
        f.Face.hair.Color = Color.FromBytes(1, 2, 3);
        var lu = OpenSlot(f, 0);
        var lines = f.Menu.Host.LogLines.Count;
        f.Menu.TapOn(lu.Node.GetChild(0));
        f.WaitForLoad(lines);
        f.Menu.Host.StepSeconds(0.3f);
        Assert.False(lu.IsOpen);
        Assert.Equal(0f, lu.Fader.Alpha);
        Assert.NotEqual(Color.FromBytes(1, 2, 3), f.Face.hair.Color);
        Assert.True(f.Dm.du.Interactable, "the menu takes taps again once the panel is gone");

        // Above the menu sheet is the bare portrait: the first tap there closes the panel, the next the menu.
        lu = OpenSlot(f, 0);
        Assert.True(lu.IsOpen);
        // Both taps hit the same point. While a panel is open the tap is spent on closing it, and
        // the node tagged "Respawn" shows that the menu survived; with no panel left, the same tap
        // closes the menu.
        f.Menu.Host.Tap(270, 900);
        f.Menu.Host.StepSeconds(0.3f);
        Assert.False(lu.IsOpen);
        Assert.NotNull(f.Menu.Host.FindWithTag("Respawn"));
        f.Menu.Host.Tap(270, 900);
        f.Menu.Host.StepSeconds(0.8f);
        Assert.Null(f.Menu.Host.FindWithTag("Respawn"));
    }

    /// <summary>
    /// Looks the label up on every call, so it gives the page's message as it stands at that
    /// moment.
    /// </summary>
    private static string PageNote(SlotFixture f) => f.Menu.Host.FindNode("slotNote")!.GetComponent<Label>()!.Text;

    /// <summary>
    /// Leaving the field and pressing Enter both end the edit, but only Enter may save. The text
    /// typed before the click away must still be there, as "Luna" is the name stored afterwards.
    /// </summary>
    [Fact]
    public void EnterInTheNameFieldSavesAndSaysSoInTheStoredLanguageAndAClickElsewhereDoesNot()
    {
        using var f = new SlotFixture(s => s.SetInt("Lang", 4));
        var pu = OpenNew(f);
        var field = pu.NameField;
        f.Menu.TapOn(field.Node);
        f.Menu.Host.Step();
        f.Menu.Host.Type("Luna");
        f.Menu.Host.Step();
        // A click elsewhere in the panel ends the edit but confirms nothing.
        f.Menu.TapOn(pu.Node.GetChild(2));
        f.Menu.Host.Step();
        Assert.False(f.Store.HasKey("SAVE0"));
        Assert.True(pu.IsOpen);

        f.Menu.TapOn(field.Node);
        f.Menu.Host.Step();
        f.Menu.Host.PressKey(Key.Enter);
        f.Menu.Host.StepSeconds(0.4f);
        Assert.Equal("Luna", f.Store.GetString("SAVE0"));
        Assert.False(pu.IsOpen);
        Assert.Equal("retrato guardado", PageNote(f));

        // An update says so too.
        var lu = OpenSlot(f, 0);
        f.Menu.TapOn(lu.Node.GetChild(1));
        f.Menu.Host.Step();
        Assert.Equal("retrato actualizado", PageNote(f));
    }

    /// <summary>
    /// A refused OK changes both the title's text and its colour, and typing a name must restore
    /// both. The colour is noted at the start as the value to return to.
    /// </summary>
    [Fact]
    public void OkWithoutANameSaysWhyInTheTitleUntilANameIsTyped()
    {
        using var f = new SlotFixture(s => s.SetInt("Lang", 6));
        var pu = OpenNew(f);
        var title = pu.Node.GetChild(2).GetComponent<Label>()!;
        var ink = title.Color;
        Assert.Equal("enregistrer le portrait sous:", title.Text);

        f.Menu.TapOn(pu.Node.GetChild(0));
        f.Menu.Host.Step();
        Assert.Equal("un portrait a besoin d'un nom", title.Text);
        Assert.NotEqual(ink, title.Color);
        Assert.False(f.Store.HasKey("SAVE0"));

        f.Menu.TapOn(pu.NameField.Node);
        f.Menu.Host.Step();
        f.Menu.Host.Type("x");
        f.Menu.Host.Step();
        Assert.Equal("enregistrer le portrait sous:", title.Text);
        Assert.Equal(ink, title.Color);

        // Opened again after a cancel, the panel asks as it first did.
        f.Menu.TapOn(pu.Cancel.Node);
        f.Menu.Host.StepSeconds(0.4f);
        f.Menu.TapOn(f.Menu.Host.FindNode("newPortrait")!);
        f.Menu.Host.StepSeconds(0.3f);
        // OK is pressed again on the second visit and the panel cancelled, so the third opening
        // shows whether anything from that visit lingers in the title.
        f.Menu.TapOn(pu.Node.GetChild(0));
        f.Menu.Host.Step();
        f.Menu.TapOn(pu.Cancel.Node);
        f.Menu.Host.StepSeconds(0.4f);
        f.Menu.TapOn(f.Menu.Host.FindNode("newPortrait")!);
        f.Menu.Host.StepSeconds(0.3f);
        Assert.Equal("enregistrer le portrait sous:", title.Text);
        Assert.Equal(ink, title.Color);
    }
}
