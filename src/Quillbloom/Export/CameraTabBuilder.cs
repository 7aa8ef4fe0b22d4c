using System.Numerics;
using Quillbloom.Menu;
using Quillbloom.Platform.Colour;
using Quillbloom.Platform.Resources;
using Quillbloom.Platform.Scene;
using Quillbloom.Platform.Ui;
using Quillbloom.Platform.Ui.Text;
using Quillbloom.Scenes.Build;
using Quillbloom.Strings;

namespace Quillbloom.Export;

/// <summary>What a recording is saved as.</summary>
public enum RecordingFormat
{
    /// <summary>An animated GIF: 256 colours a frame, read everywhere.</summary>
    Gif,

    /// <summary>An animated PNG: full colour, no palette.</summary>
    Apng,
}

/// <summary>
/// The camera tab's page in the menu: the button that opens the viewfinder, a hint, the
/// switches for full-size photos (stored under "photoFull") and for a transparent background
/// (stored under "photoClear"), and the choice of what recordings are saved as (stored under
/// "recordAs": 1 for animated PNG, anything else GIF).
/// </summary>
public static class CameraTabBuilder
{
    /// <summary>The settings key of the full-size switch: 1 on, anything else off.</summary>
    public const string FullSizeKey = "photoFull";

    /// <summary>The settings key of the transparent-background switch: 1 on, anything else off.</summary>
    public const string TransparentKey = "photoClear";

    /// <summary>The settings key of the recording format: 1 animated PNG, anything else GIF.</summary>
    public const string FormatKey = "recordAs";

    private static readonly Color Ink = new(0.12f, 0.12f, 0.14f);

    /// <summary>Builds the page into <paramref name="page"/>, the node that carries <see cref="CamSaverHelper"/>.</summary>
    public static void Build(Node page, ResourceStore res, ColorBlock themed, int lang)
    {
        var helper = page.GetComponent<CamSaverHelper>() ?? page.AddComponent<CamSaverHelper>();
        var code = Languages.Code(lang);

        var open = page.CreateChild("openCamera").PlaceTop(150f, 620f, 150f)
            .AddButton(res.LoadSprite("ui/button_pill"), Color.White, themed, ExportTexts.OpenCamera[lang], 48f, Color.White);
        open.Caption()!.Fit(30f, 48f).InLanguage(code).Node.Fill(new Vector2(150f, 0f), new Vector2(-60f, 0f));
        open.Node.CreateChild("icon").Place(Anchor.Left, Anchor.Centre, new Vector2(80f, 80f), new Vector2(80f, 0f))
            .AddImage(res.LoadSprite("ui/tab_camera"), Color.White).KeepAspect().Passive();
        open.OnClick.Add(helper.CameraTab);

        page.CreateChild("hint").PlaceTop(320f, 900f, 90f)
            .AddLabel(ExportTexts.Hint[lang], 36f, new Color(0.35f, 0.35f, 0.4f)).Fit(26f, 36f).InLanguage(code);

        var settings = page.Engine!.Settings;
        var fullSize = SwitchRow(page, "fullSize", 420f, ExportTexts.FullSize[lang], FullSizeKey, res, code);
        helper.fullSize = () => fullSize.IsOn;
        var transparent = SwitchRow(page, "transparent", 525f, ExportTexts.Transparent[lang], TransparentKey, res, code);
        helper.transparent = () => transparent.IsOn;

        var row = page.CreateChild("recordAs").PlaceTop(630f, 760f, 100f);
        row.CreateChild("label").Fill(Vector2.Zero, new Vector2(-380f, 0f))
            .AddLabel(ExportTexts.Format[lang], 40f, Ink, TextAnchor.MiddleLeft).OneLine().Fit(26f, 40f).InLanguage(code);
        var choice = new FormatChoice { themed = themed };
        var names = new[] { "GIF", "APNG" };
        for (var i = 0; i < names.Length; i++)
        {
            var format = (RecordingFormat)i;
            var button = row.CreateChild(names[i].ToLowerInvariant())
                .Place(Anchor.Right, Anchor.Right, new Vector2(170f, 80f), new Vector2(-(names.Length - 1 - i) * 190f, 0f))
                .AddButton(res.LoadSprite("ui/button_pill"), Color.White, themed, names[i], 36f, Color.White);
            button.OnClick.Add(() =>
            {
                choice.Choose(format);
                settings.SetInt(FormatKey, format == RecordingFormat.Apng ? 1 : 0);
                settings.Flush();
            });
            choice.buttons.Add(button);
        }
        choice.Choose(settings.GetInt(FormatKey) == 1 ? RecordingFormat.Apng : RecordingFormat.Gif);
        helper.format = () => choice.Chosen;
    }

    /// <summary>A labelled on/off switch whose state is kept under <paramref name="key"/> (1 on).</summary>
    private static Toggle SwitchRow(Node page, string name, float top, string text, string key, ResourceStore res, string code)
    {
        var row = page.CreateChild(name).PlaceTop(top, 760f, 100f);
        row.CreateChild("label").Fill(Vector2.Zero, new Vector2(-190f, 0f))
            .AddLabel(text, 40f, Ink, TextAnchor.MiddleLeft).OneLine().Fit(26f, 40f).InLanguage(code);
        var settings = page.Engine!.Settings;
        var toggle = ToggleSwitch.Build(row.CreateChild("toggle").Place(Anchor.Right, Anchor.Right, new Vector2(150f, 80f), Vector2.Zero),
            res, settings.GetInt(key) == 1);
        toggle.OnValueChanged.Add(on =>
        {
            settings.SetInt(key, on ? 1 : 0);
            settings.Flush();
        });
        return toggle;
    }

    /// <summary>Two pill buttons of which the chosen one is filled with the theme and the other is light.</summary>
    private sealed class FormatChoice
    {
        public ColorBlock themed;
        public readonly List<Button> buttons = new();
        public RecordingFormat Chosen { get; private set; }

        public void Choose(RecordingFormat format)
        {
            Chosen = format;
            for (var i = 0; i < buttons.Count; i++)
            {
                var on = i == (int)format;
                buttons[i].Colors = on ? themed : MenuSceneColours.Light;
                if (buttons[i].Caption() is { } caption) caption.Color = on ? Color.White : Ink;
            }
        }
    }
}
