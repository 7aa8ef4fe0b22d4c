namespace Quillbloom.Platform.Media.Gif;

/// <summary>What every frame of one file is encoded with.</summary>
/// <param name="DelayCentiseconds">Display time of each frame, in hundredths of a second.</param>
/// <param name="SampleStep">Every how many changed pixels one is counted for the palette.</param>
/// <param name="RefinePasses">k-means passes over the palette after the box splits.</param>
/// <param name="Differencing">Whether frames after the first store only what changed.</param>
internal readonly record struct GifSettings(int DelayCentiseconds, int SampleStep, int RefinePasses, bool Differencing);
