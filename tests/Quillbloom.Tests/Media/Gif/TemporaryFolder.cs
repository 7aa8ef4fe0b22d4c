namespace Quillbloom.Tests.Media.Gif;

/// <summary>An empty folder of its own for one test, deleted with everything in it afterwards.</summary>
public sealed class TemporaryFolder : IDisposable
{
    public TemporaryFolder() => Path = Directory.CreateTempSubdirectory("quillbloom-gif-test-").FullName;

    public string Path { get; }

    /// <summary>Names of the files now in the folder.</summary>
    public string[] FileNames() => Directory.GetFiles(Path).Select(System.IO.Path.GetFileName).OfType<string>().Order().ToArray();

    public void Dispose() => Directory.Delete(Path, recursive: true);
}
