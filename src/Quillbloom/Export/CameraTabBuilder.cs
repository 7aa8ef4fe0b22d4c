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

/// <summary>
/// The camera tab's page in the menu: the button that opens the viewfinder, a hint, and the
/// switch for full-size photos (stored under "photoFull").
/// </summary>
public static class CameraTabBuilder
{
    /// <summary>The settings key of the full-size switch: 1 on, anything else off.</summary>
    public const string FullSizeKey = "photoFull";

    /// <summary>Builds the page into <paramref name="page"/>, the node that carries <see cref="CamSaverHelper"/>.</summary>
    public static void Build(Node page, ResourceStore res, ColorBlock themed, int lang)
    {
        var helper = page.GetComponent<CamSaverHelper>() ?? page.AddComponent<CamSaverHelper>();
        var code = Languages.Code(lang);
        var ink = new Color(0.12f, 0.12f, 0.14f);

        var open = page.CreateChild("openCamera").PlaceTop(230f, 620f, 150f)
            .AddButton(res.LoadSprite("ui/button_pill"), Color.White, themed, ExportTexts.OpenCamera[lang], 48f, Color.White);
        open.Caption()!.Fit(30f, 48f).InLanguage(code).Node.Fill(new Vector2(150f, 0f), new Vector2(-60f, 0f));
        open.Node.CreateChild("icon").Place(Anchor.Left, Anchor.Centre, new Vector2(80f, 80f), new Vector2(80f, 0f))
            .AddImage(res.LoadSprite("ui/tab_camera"), Color.White).KeepAspect().Passive();
        open.OnClick.Add(helper.CameraTab);

        page.CreateChild("hint").PlaceTop(400f, 900f, 110f)
            .AddLabel(ExportTexts.Hint[lang], 36f, new Color(0.35f, 0.35f, 0.4f)).Fit(26f, 36f).InLanguage(code);

        var row = page.CreateChild("fullSize").PlaceTop(530f, 760f, 100f);
        row.CreateChild("label").Fill(Vector2.Zero, new Vector2(-190f, 0f))
            .AddLabel(ExportTexts.FullSize[lang], 40f, ink, TextAnchor.MiddleLeft).OneLine().Fit(26f, 40f).InLanguage(code);
        var settings = page.Engine!.Settings;
        var toggle = ToggleSwitch.Build(row.CreateChild("toggle").Place(Anchor.Right, Anchor.Right, new Vector2(150f, 80f), Vector2.Zero),
            res, settings.GetInt(FullSizeKey) == 1);
        toggle.OnValueChanged.Add(on =>
        {
            settings.SetInt(FullSizeKey, on ? 1 : 0);
            settings.Flush();
        });
        helper.fullSize = () => toggle.IsOn;
    }
}
