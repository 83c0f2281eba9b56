using System.Text;

namespace Tidehall.Desktop;

/// <summary>
/// Keeps what the program writes on standard error in a file as well, for a game started from a
/// desktop menu (where standard error goes nowhere): <c>tidehall.log</c> in the state folder, the run
/// before it moved to <c>tidehall.1.log</c> at start, so the last two runs are kept.
/// </summary>
public static class RunLog
{
    public const string FileName = "tidehall.log";
    public const string PreviousFileName = "tidehall.1.log";
    /// <summary>The most one run writes into the file; standard error itself gets everything.</summary>
    public const long MaxBytes = 1 << 20;

    /// <summary>$XDG_STATE_HOME/Tidehall, else ~/.local/state/Tidehall.</summary>
    public static string DefaultFolder(Func<string, string?> environment)
    {
        var state = environment("XDG_STATE_HOME");
        if (string.IsNullOrEmpty(state) || !Path.IsPathRooted(state))
            state = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "state");
        return Path.Combine(state, "Tidehall");
    }

    /// <summary>
    /// Moves the last run's log aside, starts this one's and makes standard error write into it too.
    /// A log that cannot be made (a read-only home) leaves standard error as it was: the game runs on.
    /// </summary>
    public static string? Start(string folder, string header)
    {
        var tee = Open(folder, header, Console.Error, out var path);
        if (tee != null) Console.SetError(TextWriter.Synchronized(tee));
        return path;
    }

    /// <summary>
    /// <see cref="Start"/> on another core: the log's folder and file, the header's parts (the build's
    /// attributes, the time) and the console's own writer take some 12 ms, all before the window can
    /// start opening. Standard error is the log's at once: a line written before the log is ready
    /// waits for it (<see cref="Finish"/> waits at the end, for a run that wrote nothing).
    /// </summary>
    public static void StartAside(string folder, Func<string> header)
    {
        s_aside = Task.Run(() =>
        {
            // The console's writer as the runtime makes it: standard error is the waiting one by now.
            var console = TextWriter.Synchronized(new StreamWriter(Console.OpenStandardError(), new UTF8Encoding(false), 256, leaveOpen: true) { AutoFlush = true });
            var tee = Open(folder, header(), console, out _);
            return tee != null ? TextWriter.Synchronized(tee) : console;
        });
        Console.SetError(new Waiting(s_aside));
    }

    private static Task<TextWriter>? s_aside;

    /// <summary>Waits for a log started by <see cref="StartAside"/> (its file made and its header written).</summary>
    public static void Finish() => s_aside?.Wait();

    /// <summary>The log's writer teeing into <paramref name="console"/>; null (said on <paramref name="console"/>) when it cannot be made.</summary>
    private static TextWriter? Open(string folder, string header, TextWriter console, out string? path)
    {
        path = Path.Combine(folder, FileName);
        FileStream stream;
        try
        {
            Directory.CreateDirectory(folder);
            // Renaming moves a link itself, never what it points at.
            if (File.Exists(path) || new FileInfo(path).LinkTarget != null)
                File.Move(path, Path.Combine(folder, PreviousFileName), overwrite: true);
            // Created afresh (O_CREAT|O_EXCL): a name that is there again, a link planted in the
            // meantime included, is refused instead of being written through.
            var options = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write, Share = FileShare.Read };
            if (!OperatingSystem.IsWindows()) options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
            stream = new FileStream(path, options);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            console.WriteLine($"tidehall: the log {path} cannot be written: {e.Message}");
            path = null;
            return null;
        }
        var file = new StreamWriter(stream, new UTF8Encoding(false)) { AutoFlush = true };
        file.WriteLine(header);
        return new Tee(console, file);
    }

    /// <summary>Standard error until the log started aside is ready: every call waits for it, then goes to it.</summary>
    private sealed class Waiting(Task<TextWriter> ready) : TextWriter
    {
        public override Encoding Encoding => ready.Result.Encoding;
        public override void Write(char value) => ready.Result.Write(value);
        public override void Write(string? value) => ready.Result.Write(value);
        public override void WriteLine(string? value) => ready.Result.WriteLine(value);
        public override void Flush() => ready.Result.Flush();
    }

    /// <summary>Writes to standard error and the log file alike; the file stops at <see cref="MaxBytes"/>.</summary>
    private sealed class Tee(TextWriter console, StreamWriter file) : TextWriter
    {
        private bool _full;

        public override Encoding Encoding => console.Encoding;

        public override void Write(char value)
        {
            console.Write(value);
            ToFile(w => w.Write(value));
        }

        public override void Write(string? value)
        {
            console.Write(value);
            ToFile(w => w.Write(value));
        }

        public override void WriteLine(string? value)
        {
            console.WriteLine(value);
            ToFile(w => w.WriteLine(value));
        }

        public override void Flush()
        {
            console.Flush();
            if (!_full) file.Flush();
        }

        private void ToFile(Action<StreamWriter> write)
        {
            if (_full) return;
            try
            {
                if (file.BaseStream.Length >= MaxBytes)
                {
                    _full = true;
                    file.WriteLine("tidehall: (the log stops here: this run wrote more than it keeps)");
                    return;
                }
                write(file);
            }
            catch (IOException)
            {
                // A full disk: standard error still has every line.
                _full = true;
            }
        }
    }
}
