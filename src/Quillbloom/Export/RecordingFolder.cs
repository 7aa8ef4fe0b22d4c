namespace Quillbloom.Export;

/// <summary>The GIF recorder's folder of raw frames inside the data folder.</summary>
public static class RecordingFolder
{
    /// <summary>Its name; it holds one recording's frames and nothing else, so a run that was cut short leaves nothing worth keeping in it.</summary>
    public const string Name = "RECORDING_QBW";
}
