namespace Tidehall.State;

/// <summary>Start-up could not finish; nothing was saved and the stored settings are as they were.</summary>
public sealed class StartupFailedException : Exception
{
    public StartupFailedException(string settingsFile, Exception inner)
        : base(Describe(settingsFile, inner), inner)
    {
        SettingsFile = settingsFile;
    }

    public string SettingsFile { get; }

    /// <summary>The one line that tells why the game cannot start with this settings file.</summary>
    public static string Describe(string settingsFile, Exception cause) =>
        $"cannot start: {cause.Message} (settings file {settingsFile}, left unchanged)";
}
