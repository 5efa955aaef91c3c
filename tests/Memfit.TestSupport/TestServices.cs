using Memfit.Platform.Services;

namespace Memfit.TestSupport;

/// <summary>Installs the doubles of every platform service, as a fresh offline device would have them.</summary>
public static class TestServices
{
    /// <summary>Releases whatever was installed (a desktop database included) and installs new doubles.</summary>
    public static void InstallDoubles()
    {
        PlatformServices.Uninstall();
        PlatformServices.Settings = new MemorySettingsStore();
        PlatformServices.Cloud = new ScriptedCloudServices();
        PlatformServices.CloudDatabase = new MemoryCloudDocumentDatabase();
        PlatformServices.Authentication = new ScriptedAuthenticationService();
        PlatformServices.GameServices = new ScriptedGameServices();
        PlatformServices.Analytics = new RecordingAnalytics();
        PlatformServices.WebPages = new RecordingWebPageOpener();
    }
}
