namespace Tidehall.State;

/// <summary>Start-up could not finish; nothing was saved and the stored settings are as they were.</summary>
public sealed class StartupFailedException : Exception
{
    public StartupFailedException(string settingsFile, Exception inner)
        : base($"cannot start: {inner.Message} (settings file {settingsFile}, left unchanged)", inner)
    {
        SettingsFile = settingsFile;
    }

    public string SettingsFile { get; }
}
