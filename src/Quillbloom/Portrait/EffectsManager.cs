namespace Quillbloom.Portrait;

/// <summary>Marks the portrait's effect holder; it has no behaviour of its own.</summary>
public sealed class EffectsManager : Platform.Scene.Component
{
}
