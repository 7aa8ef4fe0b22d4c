namespace Quillbloom.Platform.Media;

/// <summary>An encoder of animation files that a worker drives: start a file, add the frames, finish.</summary>
public interface IAnimationEncoder : IDisposable
{
    /// <summary>Starts a file at <paramref name="path"/>; the path names a whole file only once it is finished.</summary>
    void Start(string path);

    /// <summary>Adds the frames in list order, calling <paramref name="frameWritten"/> with each index once that frame is written.</summary>
    void AddFrames(IReadOnlyList<RgbaImage> frames, Action<int>? frameWritten = null);

    /// <summary>Ends the file and moves it into place.</summary>
    void Finish();
}
