namespace Tidehall.Tests.Desktop;

/// <summary>
/// An ALSA configuration whose default device swallows sound, so a window test gets a working audio
/// device without sound hardware (it plays faster than real time).
/// </summary>
public static class AlsaNullDevice
{
    public const string Config = "pcm.!default { type null }\n";

    /// <summary>Writes the configuration into <paramref name="directory"/> and returns the variables to run a program with.</summary>
    public static IReadOnlyDictionary<string, string> Environment(string directory)
    {
        Directory.CreateDirectory(directory);
        var path = Path.Combine(directory, "asound.conf");
        File.WriteAllText(path, Config);
        return new Dictionary<string, string> { ["ALSA_CONFIG_PATH"] = path };
    }
}
