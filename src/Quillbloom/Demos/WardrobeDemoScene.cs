using Quillbloom.Platform.Input;
using Quillbloom.Platform.Rendering;
using Quillbloom.Platform.Scene;
using Quillbloom.Portrait;
using Quillbloom.Scenes;

namespace Quillbloom.Demos;

/// <summary>
/// The portrait trying on every catalogue sprite in turn: each Tab takes the last item off (or
/// puts a base or switchable layer's own picture back) and puts the next one on, writing "wearing NAME" to
/// the log; Enter keeps the last item on, so that the next ones are worn with it. A script of
/// Tab presses and screenshots makes a wardrobe sheet to check by eye.
/// </summary>
public static class WardrobeDemoScene
{
    /// <summary>The folders in the order they are tried on.</summary>
    private static readonly string[] Folders = ["bg", "bh", "b_", "ey", "ebrows", "l_ps", "n_se", "eye", "clothes", "guy", "xtra"];

    public static void Build(Scene scene)
    {
        var face = FaceManager.Install(PortraitScene.Build(scene));
        face.Node.AddComponent<Wardrobe>().Face = face;
    }

    /// <summary>Every sprite the portrait can wear, with its category; particles and effect pictures are left out.</summary>
    public static List<(Sprite Sprite, itemType Category)> Items(Platform.Resources.ResourceStore resources)
    {
        var byCode = Enum.GetValues<itemType>().GroupBy(v => v.Code()).ToDictionary(g => g.Key, g => g.First(), StringComparer.Ordinal);
        var eyeCategories = new Dictionary<string, itemType> { ["iris"] = itemType.iris, ["w_hites"] = itemType.w_hites, ["eyelid"] = itemType.eyelid, ["Se"] = itemType.se };
        var items = new List<(Sprite, itemType)>();
        foreach (var folder in Folders)
        {
            foreach (var sprite in resources.LoadAll(folder))
            {
                itemType it;
                if (folder == "ey") it = itemType.e_ye;
                else if (folder == "eye" && eyeCategories.TryGetValue(sprite.Name, out var e)) it = e;
                else if (!byCode.TryGetValue(ItemCodes.CodeOfSprite(sprite.Name), out it)) continue;
                if (it.Kind() is ItemKind.Particle or ItemKind.ScreenEffect || sprite.Name == "hartic") continue;
                items.Add((sprite, it));
            }
        }
        return items;
    }

    private sealed class Wardrobe : Component
    {
        public FaceManager Face = null!;
        private List<(Sprite Sprite, itemType Category)> _items = [];

        static Wardrobe() => ClonedCollections.List<(Sprite Sprite, itemType Category)>();
        private int _next;
        private (UndoInfo Undo, itemType Category)? _worn;

        /// <summary>After the sprites, the screen effects, one at a time.</summary>
        private static readonly itemType[] Effects =
        [
            itemType.wdEluxeScript, itemType.wfFallScript, itemType.FRGradient, itemType.GXlitch, itemType.CXolor,
            itemType.BNry, itemType.BMlm, itemType.RPamp,
        ];

        protected override void Start() => _items = Items(Engine.Resources);

        protected override void Update()
        {
            if (Engine.Input.GetKeyDown(Key.Enter) && _worn is { } kept)
            {
                // Enter keeps the item on: the next Tab puts its item on top of it.
                _worn = null;
                Log.Info($"keeping {kept.Category}");
                return;
            }
            if (!Engine.Input.GetKeyDown(Key.Tab)) return;
            if (_next >= _items.Count)
            {
                NextEffect();
                return;
            }
            if (_worn is { } worn)
            {
                // Base and switchable layers get their own picture back, so the portrait keeps its clothes on.
                if (worn.Category.Kind() is ItemKind.Base or ItemKind.Switchable && worn.Undo.before != null) Face.faceSet(worn.Undo.before, worn.Category);
                else Face.Remove(worn.Category.Code());
            }
            var (sprite, category) = _items[_next++];
            _worn = (Face.faceSet(sprite, category), category);
            Log.Info($"wearing {sprite.Name} as {category}");
        }

        private int _effect = -1;

        private void NextEffect()
        {
            if (_effect >= Effects.Length) return;
            if (_worn is { } worn && _effect < 0) Face.Remove(worn.Category.Code());
            if (_effect >= 0) Face.Remove(Effects[_effect].Code());
            if (++_effect >= Effects.Length) return;
            var it = Effects[_effect];
            Face.faceSet(null, it);
            var camera = Engine.MainCamera!.Node;
            switch (it)
            {
                case itemType.FRGradient:
                    // What the gradient item's panel does when it is first put on.
                    if (Face.bangs.GetComponent<Platform.Ui.SoftMask>() is { } mask) mask.Enabled = false;
                    Face.Nodes!.Shine.Node.SetActive(false);
                    Face.bangs.Node.AddComponent<Portrait.FourGradient>();
                    Face.hair.Material = Face.bangs.Material;
                    break;
                case itemType.GXlitch:
                    var glitch = camera.GetComponent<Portrait.Glitch>()!;
                    glitch.scanLineJitter = 0.4f;
                    glitch.verticalJump = 0.1f;
                    glitch.horizontalShake = 0.2f;
                    break;
                case itemType.BNry:
                    var dither = camera.GetComponent<Platform.Rendering.Effects.DitherEffect>()!;
                    dither.Enabled = true;
                    dither.Opacity = 0.85f;
                    dither.UpdateColors();
                    break;
                case itemType.BMlm:
                    var bloom = camera.GetComponent<Platform.Rendering.Effects.BloomEffect>()!;
                    bloom.Enabled = true;
                    bloom.Radius = 7f;
                    bloom.Intensity = 0.3f;
                    bloom.UpdateParameters();
                    break;
                case itemType.RPamp:
                    var ramp = camera.GetComponent<Platform.Rendering.Effects.ColorRampEffect>()!;
                    ramp.Enabled = true;
                    ramp.UpdateColors();
                    break;
                case itemType.CXolor:
                    var tint = camera.GetComponent<Portrait.ColorFX>()!;
                    tint.Enabled = true;
                    tint.color = new Platform.Colour.Color(0.6f, 0.45f, 0.3f);
                    tint.updateColor();
                    break;
            }
            Log.Info($"wearing the effect {it}");
        }
    }
}
