using System.IO.Hashing;
using Tidehall.Platform;

namespace Tidehall.Scene;

/// <summary>
/// The scene's models and sounds kept between runs: they are made by code, the same for every run of
/// one build, and reading them back takes a few milliseconds of one core instead of half a second of
/// all of them. One file per build (named by the game library's build id), checksummed; a file that
/// does not read back whole is ignored and written again. An installed game carries the file of its
/// own build beside its program (<see cref="Shipped"/>, written when it was packaged): read the same
/// way, so that a first start reads its assets as every later one does.
/// </summary>
public sealed class AssetCache
{
    public const int CachedBuilds = 2;
    private const string Extension = ".assets";
    private static ReadOnlySpan<byte> Magic => "THAST002"u8;
    private const long MaxBytes = 256L << 20;

    public AssetCache(string folder) => Folder = folder;

    public string Folder { get; }

    /// <summary>True for the file an installation carries: read only, never touched or pruned.</summary>
    public bool IsShipped { get; private init; }

    public static string DefaultFolder() => Path.Combine(CacheFolder.Root(), "assets");

    /// <summary>The assets an installed game carries: the file of its own build in the program's assets folder.</summary>
    public static AssetCache Shipped() => new(ShippedFolder(AppContext.BaseDirectory)) { IsShipped = true };

    /// <summary>Where the program in <paramref name="programFolder"/> looks for the assets it carries.</summary>
    public static string ShippedFolder(string programFolder) => Path.Combine(programFolder, "assets");

    public string FilePath => Path.Combine(Folder, typeof(SceneAssets).Assembly.ManifestModule.ModuleVersionId.ToString("N") + Extension);

    /// <summary>
    /// Hands the kept assets in; false (nothing handed in) when there is no whole copy for this build.
    /// The file stays open for the rest of the run: the copy's arrays are read from it when asked for.
    /// </summary>
    public bool TryLoad()
    {
        // Most starts find one of the two files missing (no installed copy, or no cache yet): asked
        // first, not found by the exception opening it throws.
        if (!File.Exists(FilePath)) return false;
        FileStream? file = null;
        try
        {
            file = new FileStream(FilePath, FileMode.Open, FileAccess.Read, FileShare.Read | FileShare.Delete, 1 << 16);
            if (file.Length > MaxBytes || file.Length < Magic.Length + 8) return false;
            var hash = new XxHash64();
            var body = new CacheFolder.HashingStream(file, hash, file.Length - 8);
            Span<byte> magic = stackalloc byte[8];
            body.ReadExactly(magic);
            if (!magic.SequenceEqual(Magic)) return false;
            var copy = SceneAssets.TryRead(body, file.SafeFileHandle);
            if (copy == null) return false;
            if (!CacheFolder.ChecksumHolds(file, hash)) return false;
            copy.HandIn();
            lock (s_openFiles) s_openFiles.Add(file);
            file = null;
            if (!IsShipped) CacheFolder.Touch(FilePath);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
        finally
        {
            file?.Dispose();
        }
    }

    // The files the assets handed in read from (never closed: the assets are the process's).
    private static readonly List<FileStream> s_openFiles = new();

    /// <summary>
    /// Writes this build's assets (building any not built yet), then reads them back as the next start
    /// will, so that the models built can let their arrays go; a folder that cannot be written is passed over.
    /// </summary>
    public void Store()
    {
        if (Write() == null) TryLoad();
    }

    /// <summary>
    /// Writes this build's assets (building any not built yet) into the folder, made if missing, the
    /// files of older builds pruned; null when written, else why not.
    /// </summary>
    public string? Write()
    {
        try
        {
            CacheFolder.ReplaceChecksummed(FilePath, body =>
            {
                body.Write(Magic);
                SceneAssets.WriteTo(body);
            });
            CacheFolder.Prune(Folder, Extension, CachedBuilds);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return e.Message;
        }
    }
}
