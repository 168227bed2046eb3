using System.Runtime.CompilerServices;

namespace TrainGame.Tests;

/// <summary>
/// Every test that starts the game names a temporary --settings file. In case one forgets, the user's config
/// folder is pointed at a throw-away one for this process and the games it starts, so no test can ever open
/// (or move aside) the developer's own settings.
/// </summary>
static class UserSettingsGuard
{
    public static readonly string ConfigHome = Path.Combine(Path.GetTempPath(), "traingame-tests-config-" + Environment.ProcessId);

#pragma warning disable CA2255 // runs before any test, which is the point
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void Install()
    {
        Directory.CreateDirectory(ConfigHome);
        Environment.SetEnvironmentVariable("XDG_CONFIG_HOME", ConfigHome);
    }
}
