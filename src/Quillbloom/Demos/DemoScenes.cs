namespace Quillbloom.Demos;

/// <summary>The demo scenes, by the name <c>--demo NAME</c> takes; each can be shown instead of the portrait.</summary>
public static class DemoScenes
{
    /// <summary>Each demo's scene builder, by name (any case).</summary>
    public static readonly IReadOnlyDictionary<string, Action<Platform.Scene.Scene>> Builders =
        new Dictionary<string, Action<Platform.Scene.Scene>>(StringComparer.OrdinalIgnoreCase)
        {
            ["drawing"] = DrawingDemoScene.Build,
            ["effects"] = EffectsDemoScene.Build,
            ["widgets"] = WidgetGalleryScene.Build,
            ["wardrobe"] = WardrobeDemoScene.Build,
            ["particles"] = ParticlesDemoScene.Build,
        };

    /// <summary>The demos' names.</summary>
    public static IEnumerable<string> Names => Builders.Keys;
}
