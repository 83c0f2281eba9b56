using System.Security.Cryptography;
using System.Text;

namespace Tidehall.Platform.Services;

/// <summary>
/// The player's secret key for the game-services server: 32 random bytes, base64url without padding,
/// made on first use and kept in the data folder readable by the owner alone. The server knows the
/// player by it, so it is never logged or shown; a kept file that does not hold a key is set aside
/// (not overwritten) and a new key made, and a file others could read is narrowed to the owner.
/// </summary>
public sealed class PlayerKey
{
    public const string FileName = "player.key";
    public const int KeyBytes = 32;
    private const int MaxFileBytes = 4096;

    private readonly string _path;
    private readonly ILog _log;
    private readonly IClock _clock;
    private string? _key;

    public PlayerKey(string dataFolder, ILog log, IClock clock)
    {
        _path = Path.Combine(dataFolder, FileName);
        _log = log;
        _clock = clock;
    }

    public string FilePath => _path;

    /// <summary>The key, read or made (and kept) at the first call. IOException when it cannot be kept.</summary>
    public string Get()
    {
        if (_key != null) return _key;
        var read = Read();
        if (read != null)
        {
            NarrowToOwner();
            return _key = read;
        }
        var made = Base64Url(RandomNumberGenerator.GetBytes(KeyBytes));
        Write(Encoding.ASCII.GetBytes(made + "\n"));
        return _key = made;
    }

    /// <summary>Whether <paramref name="text"/> is a key as this class makes them.</summary>
    public static bool IsKey(string text)
    {
        if (text.Length != 43) return false;
        foreach (var c in text)
            if (!(char.IsAsciiLetterOrDigit(c) || c == '-' || c == '_')) return false;
        return true;
    }

    public static string Base64Url(ReadOnlySpan<byte> bytes) => Convert.ToBase64String(bytes).TrimEnd('=').Replace('+', '-').Replace('/', '_');

    private string? Read()
    {
        var read = KeptFile.Read(_path, MaxFileBytes);
        if (read.Status == KeptReadStatus.Missing) return null;
        if (read.Status == KeptReadStatus.Read)
        {
            var text = Encoding.ASCII.GetString(KeptFile.WithoutBom(read.Bytes!)).Trim();
            if (IsKey(text)) return text;
        }
        SetAside(read.Status == KeptReadStatus.Read ? "does not hold a key" : $"cannot be read ({read.Problem})");
        return null;
    }

    private void SetAside(string why)
    {
        var aside = KeptFile.SetAside(_path, _clock.Now, out var problem)
                    ?? throw new IOException($"{_path} {why} and cannot be moved aside: {problem}");
        _log.Write($"game services: {_path} {why}; it was moved to {aside} and a new player key made");
    }

    private void NarrowToOwner()
    {
        if (OperatingSystem.IsWindows()) return;
        try
        {
            var mode = File.GetUnixFileMode(_path);
            const UnixFileMode owner = UnixFileMode.UserRead | UnixFileMode.UserWrite;
            if ((mode & ~owner) != 0) File.SetUnixFileMode(_path, mode & owner);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Write($"game services: cannot make {_path} private to its owner: {e.Message}");
        }
    }

    /// <summary>The file is created owner-only from its first byte: never readable by others, not even for a moment.</summary>
    private void Write(byte[] bytes) => KeptFile.Write(_path, bytes, new KeptWrite { OwnerOnly = true, MaxBytes = MaxFileBytes });
}
