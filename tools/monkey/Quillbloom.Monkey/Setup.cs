using Quillbloom.Platform.Storage;

namespace Quillbloom.Monkey;

/// <summary>Data folders as a run starts them.</summary>
public static class Setup
{
    /// <summary>A data folder of someone who has been through the first run, written by the engine's own store.</summary>
    public static void ReturningUser(string dataDir)
    {
        Directory.CreateDirectory(dataDir);
        var settings = new SettingsStore(dataDir);
        settings.SetInt("intro", 1);
        foreach (var key in new[] { "themeR", "themeG", "themeB" }) settings.SetInt(key, 35);
        if (!settings.Flush()) throw new FaultException($"the data folder {dataDir} cannot be written");
    }
}
