using System.Numerics;
using Quillbloom.Platform.Colour;
using Quillbloom.Platform.Scene;
using Quillbloom.Platform.Ui;
using Quillbloom.Platform.Ui.Text;
using Quillbloom.Scenes.Build;
using Quillbloom.Strings;
using Quillbloom.Menu;

namespace Quillbloom.Storage;

/// <summary>
/// Lays out the save page's slot list and the templates the <see cref="SaveManager"/> clones:
/// the slot button, the new-portrait panel, the saved-portrait panel and the notes editor, each
/// panel's children in the positions its component reads them by. The panels are cards over the
/// menu; their texts are written in the stored language, and their controls wired, when a clone
/// first opens (a clone starts with no press handlers).
/// </summary>
public static class SlotPanelsBuilder
{
    private static readonly Vector2 CardCentre = new(0f, -330f);
    private static readonly Color Ink = MenuColours.Ink;
    private static readonly Color FieldGrey = new(0.95f, 0.95f, 0.96f);

    private static readonly ColorBlock Neutral = new(
        new Color(0.93f, 0.93f, 0.95f), new Color(0.97f, 0.97f, 0.98f), new Color(0.8f, 0.8f, 0.84f), new Color(0.93f, 0.93f, 0.95f),
        new Color(0.93f, 0.93f, 0.95f, 0.5f), 1f, 0.08f);

    private static readonly ColorBlock FieldColors = new(
        FieldGrey, new Color(0.97f, 0.97f, 0.98f), new Color(0.85f, 0.85f, 0.88f), Color.White, new Color(0.95f, 0.95f, 0.96f, 0.5f), 1f, 0.08f);

    /// <summary>
    /// Gives the slot list <paramref name="list"/> (the node of the <see cref="SaveManager"/>) its
    /// templates, wires its "newPortrait" button and adds the paste button after it.
    /// </summary>
    public static void Build(Node list)
    {
        var sm = list.GetComponent<SaveManager>() ?? list.AddComponent<SaveManager>();
        var res = list.Engine!.Resources;
        var lang = list.Engine.Settings.GetInt("Lang");
        var code = Languages.Code(lang);
        var pill = res.LoadSprite("ui/button_pill");

        if (list.Find("newPortrait")?.GetComponent<Button>() is { } add)
        {
            add.OnClick.Add(sm.SaveNotify);
            if (add.Caption() is { } caption)
            {
                caption.Text = SlotTexts.NewPortrait[lang];
                caption.Language = code;
            }
        }
        var paste = list.CreateChild("pastePortrait").AddButton(pill, Color.White, MenuColours.ThemedColors, SlotTexts.Paste[lang], 40f, Color.White);
        paste.Caption()!.Fit(30f, 40f).InLanguage(code);
        paste.OnClick.Add(() => sm.PasteFromClipboard());

        // The templates wait, hidden, beside the list: the list itself holds only its buttons.
        var page = list.Parent?.Parent ?? list;
        var templates = page.CreateChild("slotTemplates");
        templates.SetActive(false);
        sm.SaveProfile = SlotButton(templates, pill);
        sm.NewProfile = NewPortraitPanel(templates, res, pill);
        sm.LoadProfile = SavedPortraitPanel(templates, res, pill);
        sm.NoteEditor = NotesEditor(templates, res, pill);

        // A line at the foot of the page says what a copy, paste or delete did.
        if (page != list)
        {
            var toast = page.CreateChild("slotNote").PlaceBottom(-10f, 1000f, 70f)
                .AddLabel("", 36f, new Color(0.35f, 0.35f, 0.4f)).OneLine().Fit(30f, 36f).InLanguage(code);
            sm.Notify = text =>
            {
                toast.Text = text;
                toast.Language = Languages.Code(list.Engine!.Settings.GetInt("Lang"));
                toast.Node.Engine!.Tweens.Cancel(toast.Node);
                toast.Node.Engine.Tweens.Value(toast.Node, 1f, 0f, 0.6f).SetDelay(2.4f).OnUpdate(a => toast.Color = toast.Color.WithAlpha(a));
                toast.Color = toast.Color.WithAlpha(1f);
            };
        }
    }

    /// <summary>The slot button: a themed pill whose child 0 shows the portrait's name and child 1 its picture, at the left.</summary>
    private static Node SlotButton(Node templates, Platform.Rendering.Sprite? pill)
    {
        var button = templates.CreateChild("slot").PlaceCentre(new Vector2(480f, 130f))
            .AddButton(pill, Color.White, MenuColours.ThemedColors, "", 40f, Color.White);
        var caption = button.Caption()!.Fit(30f, 40f);
        caption.Node.Fill(new Vector2(SaveManager.PictureSide + 24f, 0f), new Vector2(-16f, 0f));
        // Drawn only once the slot's picture is there; the name stays in the pill either way.
        var picture = button.Node.CreateChild("picture").Place(Anchor.Left, Anchor.Left, new Vector2(SaveManager.PictureSide, SaveManager.PictureSide), new Vector2(14f, 0f))
            .AddImage(null, Color.White).HiddenWithoutSprite().Passive();
        button.Node.Attach(new SlotButtonNodes { Name = caption, Picture = picture });
        return button.Node;
    }

    private static Node Card(Node templates, string name, Vector2 size, Platform.Resources.ResourceStore res, Vector2? centre = null)
    {
        var card = templates.CreateChild(name).PlaceCentre(size, centre ?? CardCentre);
        card.AddImage(res.LoadSprite("ui/panel"), Color.White);
        var fader = card.AddFader(alpha: 0f, blocksInput: false);
        fader.Interactable = false;
        return card;
    }

    /// <summary>A fine grey line round the card, so it stands apart from the white sheet under it.</summary>
    private static void Outline(Node card, Platform.Resources.ResourceStore res) =>
        card.CreateChild("outline").Fill().AddImage(res.LoadSprite("ui/panel_outline"), new Color(0.8f, 0.8f, 0.84f)).Passive();

    private static Button PanelButton(Node card, string name, Platform.Rendering.Sprite? pill, string text, Vector2 size, Vector2 position, ColorBlock colors)
    {
        var button = card.CreateChild(name).Place(Anchor.Bottom, Anchor.Bottom, size, position).AddButton(pill, Color.White, colors, text, 40f, Ink);
        button.Caption()!.Fit(30f, 40f);
        return button;
    }

    private static Label Title(Node card, string text, float top) =>
        card.CreateChild("title").PlaceTop(top, 820f, 80f).AddLabel(text, 48f, Ink).OneLine().Fit(30f, 48f);

    private static InputField NameField(Node card, Platform.Resources.ResourceStore res, float top, string hint)
    {
        var field = card.CreateChild("name").PlaceTop(top, 820f, 120f)
            .AddInputField(res.LoadSprite("ui/button"), hint, Ink, FieldColors, 44f, 36f, characterLimit: 60);
        field.TextLabel!.Fit(30f, 44f);
        return field;
    }

    /// <summary>New portrait: 0 OK, 1 notes, 2 title, 3 name field, 4 outline, 5 cancel.</summary>
    private static Node NewPortraitPanel(Node templates, Platform.Resources.ResourceStore res, Platform.Rendering.Sprite? pill)
    {
        var card = Card(templates, "newPortraitPanel", new Vector2(1000f, 520f), res);
        var ui = card.AddComponent<portraitUI>();
        var size = new Vector2(270f, 110f);
        ui.ok = PanelButton(card, "ok", pill, SlotTexts.Ok[0], size, new Vector2(295f, 50f), MenuColours.ThemedColors);
        ui.notes = PanelButton(card, "notes", pill, SlotTexts.AddNotes[0], size, new Vector2(0f, 50f), Neutral);
        ui.title = Title(card, SlotTexts.SaveAs[0], 50f);
        ui.nameField = NameField(card, res, 160f, SlotTexts.NamePrompt[0]);
        Outline(card, res);
        ui.cancel = PanelButton(card, "cancel", pill, SlotTexts.NewCancel[0], size, new Vector2(-295f, 50f), Neutral);
        return card;
    }

    /// <summary>Saved portrait: 0 load, 1 update, 2 delete, 3 notes preview, 4 name field, 5 copy, 6 outline, 7 cancel.</summary>
    private static Node SavedPortraitPanel(Node templates, Platform.Resources.ResourceStore res, Platform.Rendering.Sprite? pill)
    {
        var card = Card(templates, "savedPortraitPanel", new Vector2(1000f, 860f), res, CardCentre + new Vector2(0f, 90f));
        var ui = card.AddComponent<LoadUI>();
        var size = new Vector2(270f, 110f);
        ui.load = PanelButton(card, "load", pill, SlotTexts.Load[0], size, new Vector2(-295f, 180f), MenuColours.ThemedColors);
        ui.update = PanelButton(card, "update", pill, SlotTexts.Update[0], size, new Vector2(0f, 180f), MenuColours.ThemedColors);
        ui.delete = PanelButton(card, "delete", pill, SlotTexts.Delete[0], size, new Vector2(295f, 180f), Neutral);
        ui.delete.Caption()!.Color = new Color(0.7f, 0.12f, 0.15f);

        var preview = card.CreateChild("notesPreview").PlaceTop(180f, 820f, 300f);
        ui.notes = preview.AddButton(res.LoadSprite("ui/button"), Color.White, FieldColors);
        ui.notesText = preview.CreateChild("notes").Fill(new Vector2(36f, 24f), new Vector2(-36f, -24f))
            .AddLabel("", 36f, Ink, TextAnchor.UpperLeft).Fit(30f, 36f);
        ui.notesHint = preview.CreateChild("hint").Fill(new Vector2(36f, 24f), new Vector2(-36f, -24f))
            .AddLabel(SlotTexts.NoNotes[0], 36f, Ink.WithAlpha(0.45f), TextAnchor.UpperLeft).Fit(30f, 36f).Styled(FontStyles.Italic);

        ui.nameField = NameField(card, res, 40f, SlotTexts.NamePrompt[0]);
        ui.copy = PanelButton(card, "copy", pill, SlotTexts.Copy[0], new Vector2(420f, 110f), new Vector2(-200f, 50f), Neutral);
        Outline(card, res);
        ui.cancel = PanelButton(card, "cancel", pill, SlotTexts.LoadCancel[0], new Vector2(340f, 110f), new Vector2(240f, 50f), Neutral);
        return card;
    }

    /// <summary>Notes editor: 0 OK, 1 a divider, 2 title, 3 outline, 4 the multi-line notes field (last).</summary>
    private static Node NotesEditor(Node templates, Platform.Resources.ResourceStore res, Platform.Rendering.Sprite? pill)
    {
        var card = Card(templates, "notesEditor", new Vector2(1000f, 900f), res, CardCentre + new Vector2(0f, 110f));
        var ui = card.AddComponent<NotesUI>();
        ui.ok = PanelButton(card, "ok", pill, SlotTexts.Ok[0], new Vector2(340f, 110f), new Vector2(0f, 50f), MenuColours.ThemedColors);
        card.CreateChild("divider").PlaceTop(140f, 820f, 3f).AddPanel(MenuColours.Separator).Passive();
        ui.title = Title(card, SlotTexts.Notes[0], 40f);
        Outline(card, res);

        var fieldNode = card.CreateChild("notes").PlaceTop(170f, 840f, 560f);
        fieldNode.AddImage(res.LoadSprite("ui/button"));
        var text = fieldNode.CreateChild("Text").Fill(new Vector2(32f, 24f), new Vector2(-32f, -24f))
            .AddLabel("", 40f, Ink, TextAnchor.UpperLeft);
        var field = fieldNode.AddComponent<InputField>();
        field.Colors = FieldColors;
        field.TextLabel = text;
        field.MultiLine = true;
        field.CharacterLimit = 2000;
        ui.tmp = field;
        return card;
    }
}
