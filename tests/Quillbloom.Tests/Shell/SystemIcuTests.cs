using Quillbloom.Platform.Raylib;

namespace Quillbloom.Tests.Shell;

/// <summary>The app asks for the system's ICU before the runtime does, so a machine without it gets one line saying what to install.</summary>
public sealed class SystemIcuTests
{
    [Theory]
    [InlineData("libicuuc.so.72", null, true)]
    [InlineData("libicuuc.so.50", null, true)]
    [InlineData("libicuuc.so.99", null, true)]
    [InlineData("libicuuc.so", null, true)]
    [InlineData("libicuuc.so.49", null, false)]
    [InlineData("libicu72.so", null, false)]
    [InlineData(null, null, false)]
    // A runtime told to go without ICU, or which one to take, does not need the app to look.
    [InlineData(null, "DOTNET_SYSTEM_GLOBALIZATION_INVARIANT=1", true)]
    [InlineData(null, "DOTNET_SYSTEM_GLOBALIZATION_INVARIANT=true", true)]
    [InlineData(null, "DOTNET_SYSTEM_GLOBALIZATION_INVARIANT=0", false)]
    [InlineData(null, "CLR_ICU_VERSION_OVERRIDE=74.1", true)]
    public void OnlyAMachineWithoutAnyICUTheRuntimeTakesIsToldToInstallIt(string? present, string? variable, bool fine)
    {
        if (!OperatingSystem.IsLinux()) return;
        var asked = new List<string>();
        string? Environment(string name) => variable?.Split('=') is [var n, var v] && n == name ? v : null;
        bool CanLoad(string library)
        {
            asked.Add(library);
            return library == present;
        }

        var problem = AppHost.IcuProblem(Environment, CanLoad);

        Assert.Equal(fine ? null : AppHost.NoIcu, problem);
        if (!fine) Assert.Contains("libicuuc.so.72", asked);
    }

    [Fact]
    public void ThisMachinesICUIsFoundAndTheMessageNamesThePackage()
    {
        Assert.Null(AppHost.IcuProblem(System.Environment.GetEnvironmentVariable, AppHost.CanLoad));
        Assert.Contains("libicu72", AppHost.NoIcu);
        Assert.DoesNotContain('\n', AppHost.NoIcu);
    }
}
