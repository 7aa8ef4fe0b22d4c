namespace Quillbloom.Portrait;

/// <summary>The first-run tutorial that sits on the portrait's tutorial child and owns the gestures until it ends.</summary>
public interface ITutorial
{
    /// <summary>Starts the tutorial on <paramref name="fm"/>; it hands the gestures back when it is done.</summary>
    void Init(FaceManager fm);
}
