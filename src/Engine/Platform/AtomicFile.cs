namespace BingoHall.Engine.Platform;

/// <summary>
/// Crash-safe file writes: the new content goes to a temporary file in the same folder, is flushed to
/// disk and renamed over the old file, which is kept as ".bak" when it is whole. A reader falls back to the
/// backup and moves a damaged file aside instead of losing it; a file that cannot be read now (no permission, an I/O
/// error) is left as it is and the read fails. Symbolic links in the way (temporary,
/// backup or main file) are replaced, never written through; a folder, a pipe, a socket or a device where a file
/// belongs is moved aside, never read or written through.
/// </summary>
public static class AtomicFile
{
    public const string TempSuffix = ".tmp";
    public const string BackupSuffix = ".bak";

    /// <summary>Largest file <see cref="TryRead{T}"/> reads unless told otherwise; stored files are far smaller.</summary>
    public const long DefaultMaxReadBytes = 64L * 1024 * 1024;

    /// <summary>
    /// Writes all bytes atomically. The file being replaced becomes the backup only when <paramref name="isWhole"/>
    /// (when given) accepts its bytes, so a damaged file never takes the place of a good backup. With
    /// <paramref name="keepBackup"/> false no backup is made (caches).
    /// </summary>
    public static void Write(string path, ReadOnlySpan<byte> bytes, Func<byte[], bool>? isWhole = null, bool keepBackup = true)
    {
        var dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        var tmp = TempName(path);
        // A link planted there goes first; CreateNew never follows a link.
        DeleteFileOrLink(tmp);
        bool created = false;
        try
        {
            WriteTemp(tmp, bytes, ref created);
            if (keepBackup) KeepBackup(path, isWhole);
            // A folder or a pipe at the main path would stop every save: it goes aside, kept.
            MoveObstacleAside(path);
            t_beforeReplace?.Invoke();
            // A rename replaces a link at the main path itself, not the file it points to.
            File.Move(tmp, path, overwrite: true);
        }
        catch
        {
            // A failed write leaves nothing behind: the clean-up of stale files skips this process's own.
            if (created) DeleteQuietly(tmp);
            throw;
        }
        DeleteStaleTemps(path);
    }

    /// <summary>Writes <paramref name="bytes"/> to a new temporary file, flushed to disk; <paramref name="created"/> once it exists.</summary>
    static void WriteTemp(string tmp, ReadOnlySpan<byte> bytes, ref bool created)
    {
        // Made anew (O_EXCL): whatever was put at the name since it was cleared, a link or a pipe, fails the open at once.
        s_beforeOpen.Value?.Invoke(tmp);
        using var fs = new FileStream(tmp, FileMode.CreateNew, FileAccess.Write, FileShare.None, 4096, FileOptions.WriteThrough);
        created = true;
        var to = t_tempStream?.Invoke(fs) ?? fs;
        to.Write(bytes);
        fs.Flush(flushToDisk: true);
    }

    static void DeleteQuietly(string path)
    {
        try { File.Delete(path); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    /// <summary>Wraps the temporary file's stream of writes made on this thread (tests: a disk that fails part-way).</summary>
    [ThreadStatic] internal static Func<Stream, Stream>? t_tempStream;

    /// <summary>
    /// Runs on this thread just before the new content of a <see cref="Write"/> takes the file's place; an exception
    /// refuses the write, which leaves the file as it was (the save writer: a write that the quit gave up on).
    /// </summary>
    [ThreadStatic] internal static Action? t_beforeReplace;

    private static readonly HostLocal<Action<string>?> s_beforeOpen = new();

    /// <summary>
    /// Runs in this host context with the path just before each open of a stored file, after the checks of what stands
    /// at the path (diagnostics and tests: what appears there in that moment).
    /// </summary>
    public static Action<string>? BeforeOpen { get => s_beforeOpen.Value; set => s_beforeOpen.Value = value; }

    static readonly HashSet<string> s_backupFailing = new(StringComparer.Ordinal);

    /// <summary>
    /// Copies the file about to be replaced to the backup when it is whole. The backup is a copy, so the real file is
    /// never absent, and the copy is written beside it and renamed over the backup, so a process ended part-way
    /// through leaves the old backup whole, never a cut one. A backup that cannot be made (the old file cannot be read
    /// now, the copy cannot be written) is logged once per failing run of that backup, as an error (the game's log
    /// file keeps errors), and never stops the write itself; a file that is not whole is not kept, by design.
    /// </summary>
    static void KeepBackup(string path, Func<byte[], bool>? isWhole)
    {
        if (!File.Exists(path) || !IsRegularFile(path)) return;
        var bak = path + BackupSuffix;
        byte[]? old;
        try { old = OldFileIfWhole(path, isWhole); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            BackupNotMade(bak, $"Could not read '{path}' to keep it as '{bak}' ({e.Message}); it is written without a new backup.");
            return;
        }
        if (old is null) return;
        // A temporary file of the main path's own, so the clean-up of stale ones finds it after a kill.
        var tmp = TempName(path);
        bool created = false;
        try
        {
            // A link at the backup's place is removed first, so the copy lands in a file of our own; a folder or a
            // pipe there goes aside (a copy into a pipe would wait for a reader for ever).
            if (IsLink(bak)) File.Delete(bak);
            else MoveObstacleAside(bak);
            DeleteFileOrLink(tmp);
            WriteTemp(tmp, old, ref created);
            File.Move(tmp, bak, overwrite: true);
            lock (s_backupFailing) s_backupFailing.Remove(bak);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            BackupNotMade(bak, $"Could not keep '{path}' as '{bak}' ({e.Message}); it is written without a new backup.");
            if (created) DeleteQuietly(tmp);
        }
    }

    /// <summary>Logs <paramref name="text"/> when it begins a failing run of the backup <paramref name="bak"/>.</summary>
    static void BackupNotMade(string bak, string text)
    {
        bool first;
        lock (s_backupFailing) first = s_backupFailing.Add(bak);
        if (first) EngineLog.Write(text, "", LogType.Error);
    }

    /// <summary>Moves a folder, pipe or device found where a stored file belongs aside (logged); links and files stay.</summary>
    static void MoveObstacleAside(string path)
    {
        if (IsLink(path)) return;
        bool folder = Directory.Exists(path);
        if (!folder && (!File.Exists(path) || IsRegularFile(path))) return;
        var aside = MoveAside(path) ?? throw new IOException($"'{path}' is {(folder ? "a folder" : "not a regular file")} and cannot be moved aside");
        EngineLog.Warning($"'{path}' was {(folder ? "a folder" : "not a regular file")}; moved aside as '{aside}'.");
    }

    static int s_tempCount;

    /// <summary>A temporary name of its own for each write: "FILE.PID-N.tmp", so writers never share one.</summary>
    static string TempName(string path) =>
        $"{path}.{Environment.ProcessId.ToString("x", System.Globalization.CultureInfo.InvariantCulture)}-{Interlocked.Increment(ref s_tempCount).ToString("x", System.Globalization.CultureInfo.InvariantCulture)}{TempSuffix}";

    /// <summary>The temporary files of <paramref name="path"/> in its folder (of any writer, and the older shared name).</summary>
    public static string[] TempFiles(string path)
    {
        var dir = Path.GetDirectoryName(Path.GetFullPath(path))!;
        var name = Path.GetFileName(path);
        return Directory.Exists(dir)
            ? Directory.GetFiles(dir, name + "*" + TempSuffix).Where(f => IsTempOf(name, Path.GetFileName(f), out _)).ToArray()
            : [];
    }

    static bool IsTempOf(string name, string file, out int pid)
    {
        pid = 0;
        if (!file.StartsWith(name, StringComparison.Ordinal) || !file.EndsWith(TempSuffix, StringComparison.Ordinal)) return false;
        var middle = file.AsSpan(name.Length, file.Length - name.Length - TempSuffix.Length);
        if (middle.IsEmpty) return true; // the older shared name
        if (middle[0] != '.') return false;
        int dash = middle.IndexOf('-');
        return dash > 1 && int.TryParse(middle[1..dash], System.Globalization.NumberStyles.AllowHexSpecifier, System.Globalization.CultureInfo.InvariantCulture, out pid)
            && long.TryParse(middle[(dash + 1)..], System.Globalization.NumberStyles.AllowHexSpecifier, System.Globalization.CultureInfo.InvariantCulture, out _);
    }

    /// <summary>Deletes the temporary files of <paramref name="path"/> left by writers that are gone (a killed process).</summary>
    static void DeleteStaleTemps(string path)
    {
        try
        {
            var name = Path.GetFileName(path);
            foreach (var file in TempFiles(path))
            {
                IsTempOf(name, Path.GetFileName(file), out int pid);
                if (pid == Environment.ProcessId || pid != 0 && IsRunning(pid)) continue;
                DeleteFileOrLink(file);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    static bool IsRunning(int pid)
    {
        // On Unix the system is asked (signal 0 is none: it only checks the process is there). The runtime's process
        // classes hold four descriptors once loaded, and this runs after a save failed, perhaps for want of one.
        if (!OperatingSystem.IsWindows())
        {
            try { return Posix.Kill(pid, 0) == 0 || System.Runtime.InteropServices.Marshal.GetLastPInvokeError() == Posix.EPerm; }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { }
        }
        return IsRunningAsProcess(pid);
    }

    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    static bool IsRunningAsProcess(int pid)
    {
        try
        {
            using var p = System.Diagnostics.Process.GetProcessById(pid);
            return !p.HasExited;
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException or System.ComponentModel.Win32Exception)
        {
            return false;
        }
    }

    /// <summary>
    /// The bytes of the file about to be replaced when they are whole (or no check is given); otherwise null, also when
    /// it is no regular file, too long or gone since it was seen. A file that cannot be read now throws (an I/O error,
    /// no permission).
    /// </summary>
    static byte[]? OldFileIfWhole(string path, Func<byte[], bool>? isWhole)
    {
        try
        {
            var old = ReadAllBytesBounded(path, DefaultMaxReadBytes);
            return isWhole is null || isWhole(old) ? old : null;
        }
        catch (Exception e) when (e is InvalidDataException or FileNotFoundException or DirectoryNotFoundException)
        {
            return null;
        }
    }

    /// <summary>
    /// Whether the path is a regular file (or cannot be told): a pipe would hold a reader's open until something writes
    /// into it, and a socket or a device (also one that seeks, as /dev/null does) is no stored file. On Linux the file's
    /// type is asked of the system; elsewhere on Unix the path is opened without waiting and asked whether it seeks.
    /// </summary>
    public static bool IsRegularFile(string path)
    {
        if (Directory.Exists(path)) return false;
        if (OperatingSystem.IsWindows()) return true;
        if (OperatingSystem.IsLinux() && Posix.LinuxFileType(Posix.AtFdCwd, path, 0) is { } type) return type == Posix.RegularType;
        int fd;
        try { fd = Posix.Open(path, Posix.ReadOnly | (OperatingSystem.IsLinux() ? Posix.LinuxNonBlock : Posix.BsdNonBlock)); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { return true; }
        if (fd < 0) return true; // the real open tells why it fails
        try { return Posix.Seek(fd, 0, Posix.SeekEnd) >= 0; }
        finally { Posix.Close(fd); }
    }

    /// <summary>
    /// Opens a regular file for appending (created when missing) without ever waiting: a pipe, a socket or a device at
    /// the path is refused with an <see cref="IOException"/>, also one put there between a check and the open, and so is
    /// a symbolic link (never written through). Unbuffered, positioned at the end.
    /// </summary>
    public static FileStream OpenRegularForAppend(string path)
    {
        if (!OperatingSystem.IsLinux())
        {
            if (File.Exists(path) && !IsRegularFile(path)) throw new IOException($"'{path}' is not a regular file");
            return new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite, 0);
        }
        // The open of a pipe that has no reader fails at once instead of waiting for one.
        var handle = OpenLinux(path, Posix.WriteOnly | Posix.LinuxCreate, followLinks: false)
            ?? throw new IOException($"'{path}' is not a regular file");
        try
        {
            var stream = new FileStream(handle, FileAccess.Write, 0);
            stream.Seek(0, SeekOrigin.End);
            return stream;
        }
        catch
        {
            handle.Dispose();
            throw;
        }
    }

    /// <summary>
    /// Opens a regular file for reading without ever waiting (a link is followed, as the checks of the path follow it):
    /// a pipe, a socket or a device is refused with an <see cref="InvalidDataException"/>, also one put there after the
    /// path was checked. Unbuffered.
    /// </summary>
    internal static FileStream OpenRegularForRead(string path)
    {
        if (!OperatingSystem.IsLinux()) return new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite, 1, FileOptions.SequentialScan);
        var handle = OpenLinux(path, Posix.ReadOnly, followLinks: true) ?? throw new InvalidDataException($"'{path}' is not a regular file");
        try { return new FileStream(handle, FileAccess.Read, 1); }
        catch
        {
            handle.Dispose();
            throw;
        }
    }

    /// <summary>
    /// Opens a regular file for reading and writing (created when missing) and takes the system's exclusive lock of it
    /// without waiting, with FileShare.None's rules: a lock held by another open of the file fails at once with an
    /// <see cref="IOException"/> whose HResult is the lock's EWOULDBLOCK, as the runtime reports it; a file system that
    /// cannot lock at all (no lock service: ENOLCK, or EOPNOTSUPP, EINVAL) leaves the file open without the lock, and
    /// <paramref name="notLocked"/> says why (null when the lock is held). A pipe, a socket or a device is refused with
    /// an <see cref="IOException"/>. Nothing is made through a symbolic link: one that leads to a file is followed, one
    /// that leads nowhere fails as a missing file.
    /// </summary>
    public static FileStream OpenRegularLocked(string path, out string? notLocked)
    {
        notLocked = null;
        if (!OperatingSystem.IsLinux()) return new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
        Microsoft.Win32.SafeHandles.SafeFileHandle? handle;
        try { handle = OpenLinux(path, Posix.ReadWrite | Posix.LinuxCreate, followLinks: false); }
        catch (IOException e) when (e.HResult == Posix.ELoop)
        {
            handle = OpenLinux(path, Posix.ReadWrite, followLinks: true);
        }
        if (handle is null) throw new IOException($"'{path}' is not a regular file");
        try
        {
            int errno = LockExclusive((int)handle.DangerousGetHandle());
            if (errno == Posix.EAgain)
                throw new IOException($"The process cannot access the file '{path}' because it is being used by another process.", errno);
            if (errno != 0) notLocked = System.Runtime.InteropServices.Marshal.GetPInvokeErrorMessage(errno);
            return new FileStream(handle, FileAccess.ReadWrite);
        }
        catch
        {
            handle.Dispose();
            throw;
        }
    }

    /// <summary>flock(LOCK_EX | LOCK_NB) of <paramref name="fd"/> (or <see cref="TakeLock"/>): 0 when taken, otherwise the error number.</summary>
    static int LockExclusive(int fd)
    {
        if (s_takeLock.Value is { } take) return take(fd);
        // A signal that arrives during the call interrupts it; it is made again, as the runtime's own lock does.
        for (int tries = 0; ; tries++)
        {
            if (Posix.Flock(fd, Posix.LockExclusive | Posix.LockNoWait) == 0) return 0;
            int errno = System.Runtime.InteropServices.Marshal.GetLastPInvokeError();
            if (errno != Posix.EIntr || tries >= 100) return errno;
        }
    }

    private static readonly HostLocal<Func<int, int>?> s_takeLock = new();

    /// <summary>
    /// Takes the lock of <see cref="OpenRegularLocked"/> in this host context in place of the system's flock, given the
    /// open descriptor: 0 when taken, otherwise the error number (tests: a file system without locks, a lock held elsewhere).
    /// </summary>
    public static Func<int, int>? TakeLock { get => s_takeLock.Value; set => s_takeLock.Value = value; }

    private static readonly HostLocal<Func<string, int>?> s_failOpen = new();

    /// <summary>
    /// Fails opens of stored files in this host context (Linux): given the path, the error number the open fails with,
    /// 0 to open it as ever. Asked again for each try of an interrupted open (tests: errors a root user never sees).
    /// </summary>
    public static Func<string, int>? FailOpen { get => s_failOpen.Value; set => s_failOpen.Value = value; }

    private static readonly HostLocal<Func<string, int>?> s_failRead = new();

    /// <summary>
    /// Fails reads of stored files in this host context: given the path, the error number one read of its bytes fails
    /// with, 0 to read as ever. Asked again for each try of an interrupted read (tests: a disk that fails to read).
    /// </summary>
    public static Func<string, int>? FailRead { get => s_failRead.Value; set => s_failRead.Value = value; }

    /// <summary>How often an open or a read interrupted by a signal (EINTR), or told to try again (EAGAIN), is made before it fails.</summary>
    public const int InterruptedTries = 100;

    static bool IsInterrupted(int errno) => errno is Posix.EIntr or Posix.EAgain;

    /// <summary>
    /// Opens <paramref name="path"/> on Linux with <paramref name="flags"/> without ever waiting (O_NONBLOCK, then
    /// cleared again) and kept from programs this one starts (O_CLOEXEC); a symbolic link at the path fails with ELOOP
    /// as the HResult unless <paramref name="followLinks"/>. The type of what was opened is asked of the open file
    /// itself, so nothing put at the path after its checks slips through: null (closed again) when it is no regular
    /// file. A failed open throws what the runtime's open throws for the error.
    /// </summary>
    static Microsoft.Win32.SafeHandles.SafeFileHandle? OpenLinux(string path, int flags, bool followLinks)
    {
        s_beforeOpen.Value?.Invoke(path);
        flags |= Posix.LinuxNonBlock | Posix.LinuxCloseOnExec | (followLinks ? 0 : Posix.LinuxNoFollow);
        int fd;
        // An open interrupted by a signal (or told to try again) is made again, a bounded number of times.
        for (int tries = 1; ; tries++)
        {
            int failWith = s_failOpen.Value?.Invoke(path) ?? 0;
            fd = failWith != 0 ? -1 : Posix.Open(path, flags, Posix.CreateMode);
            if (fd >= 0) break;
            int errno = failWith != 0 ? failWith : System.Runtime.InteropServices.Marshal.GetLastPInvokeError();
            if (!IsInterrupted(errno) || tries >= InterruptedTries) throw OpenError(path, errno);
        }
        var handle = new Microsoft.Win32.SafeHandles.SafeFileHandle(fd, ownsHandle: true);
        if (Posix.LinuxFileType(fd) is { } type && type != Posix.RegularType)
        {
            handle.Dispose();
            return null;
        }
        Posix.ClearLinuxNonBlock(fd);
        return handle;
    }

    /// <summary>The exception of a failed open, of the runtime's types and messages; the error number is its HResult.</summary>
    static Exception OpenError(string path, int errno)
    {
        var why = System.Runtime.InteropServices.Marshal.GetPInvokeErrorMessage(errno);
        return errno switch
        {
            Posix.ENoEnt => Directory.Exists(Path.GetDirectoryName(Path.GetFullPath(path)))
                ? new FileNotFoundException($"Could not find file '{path}'.", path)
                : new DirectoryNotFoundException($"Could not find a part of the path '{path}'."),
            Posix.EAccess or Posix.EPerm or Posix.EIsDir => new UnauthorizedAccessException($"Access to the path '{path}' is denied.") { HResult = errno },
            Posix.ENxIo => new IOException($"'{path}' is not a regular file ({why})", errno),
            Posix.ENameTooLong => new PathTooLongException($"The path '{path}' is too long, or a component of the specified path is too long."),
            _ => new IOException($"{why} : '{path}'", errno),
        };
    }

    /// <summary>Whether the path is a symbolic link (to anything, or dangling).</summary>
    public static bool IsLink(string path)
    {
        try
        {
            var info = new FileInfo(path);
            return info.LinkTarget is not null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            return false;
        }
    }

    static void DeleteFileOrLink(string path)
    {
        if (File.Exists(path) || IsLink(path)) File.Delete(path);
    }

    /// <summary>
    /// The whole file, refused with <see cref="InvalidDataException"/> before reading when it is longer than
    /// <paramref name="maxBytes"/> (also when it grows past that while being read).
    /// </summary>
    public static byte[] ReadAllBytesBounded(string path, long maxBytes)
    {
        if (!IsRegularFile(path)) throw new InvalidDataException($"'{path}' is not a regular file");
        using var fs = OpenRegularForRead(path);
        long length = fs.Length;
        if (length > maxBytes) throw new InvalidDataException($"'{path}' holds {length} bytes, more than the {maxBytes} it may hold");
        var buffer = new byte[length];
        int read = 0;
        while (read < buffer.Length)
        {
            int n = ReadSome(fs, path, buffer.AsSpan(read));
            if (n == 0) break;
            read += n;
        }
        Span<byte> more = stackalloc byte[1];
        if (read < buffer.Length) Array.Resize(ref buffer, read);
        else if (ReadSome(fs, path, more) > 0) throw new InvalidDataException($"'{path}' grew while being read");
        return buffer;
    }

    /// <summary>One read of the file's bytes; a read interrupted by a signal (or told to try again) is made again, a bounded number of times.</summary>
    static int ReadSome(FileStream fs, string path, Span<byte> into)
    {
        for (int tries = 1; ; tries++)
        {
            try
            {
                if (s_failRead.Value?.Invoke(path) is { } errno and not 0) throw ReadError(path, errno);
                return fs.Read(into);
            }
            catch (IOException e) when (IsInterrupted(e.HResult) && tries < InterruptedTries) { }
        }
    }

    /// <summary>The exception of a failed read, as the runtime throws it for the error; the error number is its HResult.</summary>
    static Exception ReadError(string path, int errno) => errno is Posix.EAccess or Posix.EPerm
        ? new UnauthorizedAccessException($"Access to the path '{path}' is denied.") { HResult = errno }
        : new IOException($"{System.Runtime.InteropServices.Marshal.GetPInvokeErrorMessage(errno)} : '{path}'", errno);

    /// <summary>
    /// The whole file, as <see cref="ReadAllBytesBounded"/> reads it, with damage told apart from a file that cannot be
    /// read now. Damage is an <see cref="InvalidDataException"/>: no regular file there (a pipe, a socket, a device, a
    /// folder, a loop of links), or more than <paramref name="maxBytes"/>. An open or a read that fails for any other
    /// reason (no permission, an I/O error, no descriptors left, interrupted again and again) throws an
    /// <see cref="UnreadableFileException"/>, and a file gone since it was seen a <see cref="FileNotFoundException"/>
    /// (or <see cref="DirectoryNotFoundException"/>); neither changes the file.
    /// </summary>
    public static byte[] ReadStored(string path, long maxBytes = DefaultMaxReadBytes)
    {
        try
        {
            return ReadAllBytesBounded(path, maxBytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException && e is not (FileNotFoundException or DirectoryNotFoundException))
        {
            int errno = e.HResult is > 0 and < 4096 ? e.HResult : e is UnauthorizedAccessException ? Posix.EAccess : 0;
            if (errno is Posix.ENxIo or Posix.EIsDir or Posix.ELoop)
                throw new InvalidDataException($"'{path}' is not a regular file ({System.Runtime.InteropServices.Marshal.GetPInvokeErrorMessage(errno)})", e);
            throw new UnreadableFileException(path, errno, e);
        }
    }

    /// <summary>
    /// The length of the regular file at <paramref name="path"/>; null when there is none or something else stands there.
    /// On Linux it is asked of the opened file, so a pipe put at the path after its check is never taken for an empty file.
    /// </summary>
    public static long? RegularFileLength(string path)
    {
        try
        {
            if (!File.Exists(path) || !IsRegularFile(path)) return null;
            if (!OperatingSystem.IsLinux()) return new FileInfo(path).Length;
            using var fs = OpenRegularForRead(path);
            return fs.Length;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            return null;
        }
    }

    /// <summary>
    /// Reads and parses the file, falling back to the backup. A damaged file (one that cannot be parsed, is longer than
    /// <paramref name="maxBytes"/> or is no regular file) is moved aside (kept) and reported through
    /// <paramref name="problems"/>. A copy that is there but cannot be read now (no permission, an I/O error, no
    /// descriptors left: see <see cref="ReadStored"/>) throws an <see cref="UnreadableFileException"/> and is left as it
    /// is; with <paramref name="bothCopies"/> both copies are read before either is parsed, so that one that cannot be
    /// read stops the read before anything is moved, even when the other would serve. False when neither yields a value.
    /// </summary>
    public static bool TryRead<T>(string path, Func<byte[], T> parse, out T? value, List<string>? problems = null, long maxBytes = DefaultMaxReadBytes,
        bool bothCopies = false)
    {
        // A write of this file still queued on the background writer lands first.
        SaveWriter.Flush(path);
        string[] candidates = [path, path + BackupSuffix];
        var copies = new (bool There, byte[]? Bytes, Exception? Damage)[candidates.Length];
        if (bothCopies)
            for (int i = 0; i < candidates.Length; i++) copies[i] = ReadCopy(candidates[i], maxBytes);
        for (int i = 0; i < candidates.Length; i++)
        {
            if (!bothCopies) copies[i] = ReadCopy(candidates[i], maxBytes);
            var (there, bytes, damage) = copies[i];
            if (!there) continue;
            try
            {
                if (damage is not null) throw damage;
                value = parse(bytes!);
                return true;
            }
            catch (Exception e)
            {
                var aside = MoveAside(candidates[i]);
                var msg = $"Unreadable file '{candidates[i]}' ({e.Message}); {KeptText(aside)}.";
                problems?.Add(msg);
                EngineLog.Warning(msg);
            }
        }
        value = default;
        return false;
    }

    /// <summary>One copy of a stored file: whether it is there, its bytes or its damage; throws when it cannot be read now.</summary>
    static (bool There, byte[]? Bytes, Exception? Damage) ReadCopy(string path, long maxBytes)
    {
        if (!File.Exists(path)) return default;
        try { return (true, ReadStored(path, maxBytes), null); }
        catch (InvalidDataException e) { return (true, null, e); }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException) { return default; } // gone since
    }

    /// <summary>
    /// Renames a file (or whatever stands at the path) to a unique ".corrupt-…" name beside it and returns the new path;
    /// null, logged, when it cannot be moved.
    /// </summary>
    public static string? MoveAside(string path)
    {
        var target = AsideName(path);
        try
        {
            if (Directory.Exists(path) && !IsLink(path)) Directory.Move(path, target);
            else File.Move(path, target);
            return target;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            EngineLog.Warning($"Could not move '{path}' aside as '{target}': {e.Message}");
            return null;
        }
    }

    /// <summary>Copies a file to a unique ".corrupt-…" name beside it (the file stays) and returns the copy's path; null, logged, when it cannot be copied.</summary>
    public static string? CopyAside(string path)
    {
        var target = AsideName(path);
        try
        {
            if (!OperatingSystem.IsLinux()) File.Copy(path, target);
            else
            {
                // Read without waiting, as every stored file is: a pipe put there is refused, not waited on.
                using var from = OpenRegularForRead(path);
                using var to = new FileStream(target, FileMode.CreateNew, FileAccess.Write);
                from.CopyTo(to);
            }
            return target;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            EngineLog.Warning($"Could not copy '{path}' aside as '{target}': {e.Message}");
            return null;
        }
    }

    /// <summary>How a log line tells where a damaged file went: "kept as …", or that it could not be kept.</summary>
    public static string KeptText(string? aside, bool copy = false) =>
        aside is null ? $"it could not be {(copy ? "copied" : "moved")} aside" : $"kept as '{aside}'";

    static string AsideName(string path)
    {
        var stamp = DateTime.UtcNow.ToString("yyyyMMddHHmmssfff", System.Globalization.CultureInfo.InvariantCulture);
        var target = $"{path}.corrupt-{stamp}";
        for (int i = 1; Path.Exists(target) || IsLink(target); i++) target = $"{path}.corrupt-{stamp}-{i}";
        return target;
    }
}

/// <summary>
/// Whether the stores' files are being written and read. Writers report every attempt on the main thread (a writer
/// working off the frame posts its result back first); a store that reads a file during play reports a read that
/// fails, and the next read that works. <see cref="Failed"/> is raised for every failed attempt with whether it begins
/// a failing run of that file, <see cref="Recovered"/> when a file that failed is written (or, when only its read had
/// failed, read) again, and <see cref="Changed"/> whenever a save may have begun or ended waiting or failing.
/// </summary>
public static class SaveStatus
{
    // The files whose last write (or, when Read, whose last read) failed, each with that attempt's error. A failed
    // write stays until the file is written: a read that works later does not put the unwritten content on disk.
    private static readonly HostLocal<Dictionary<string, (string Error, bool Read)>> s_failing = new(() => new(StringComparer.Ordinal));
    static readonly object s_lock = new();

    private static readonly HostLocal<Action<string, string, bool>?> s_failed = new();
    /// <summary>(path, error, first failure since the file was last written or read).</summary>
    public static event Action<string, string, bool>? Failed { add => s_failed.Value += value; remove => s_failed.Value -= value; }

    private static readonly HostLocal<Action<string>?> s_recovered = new();
    /// <summary>(path) written again after failures, or read again after failed reads.</summary>
    public static event Action<string>? Recovered { add => s_recovered.Value += value; remove => s_recovered.Value -= value; }

    private static readonly HostLocal<Action?> s_changed = new();
    /// <summary>
    /// Raised, on the thread that runs the context, after every reported outcome, when a save is queued on the
    /// writer and when a store's changes begin or end waiting to be queued (<see cref="RaiseChanged"/>): what tells the
    /// player whether their progress is on disk looks again.
    /// </summary>
    public static event Action? Changed { add => s_changed.Value += value; remove => s_changed.Value -= value; }

    /// <summary>Whether any file's last write (or read) failed.</summary>
    public static bool AnyFailing
    {
        get { lock (s_lock) return s_failing.Value.Count > 0; }
    }

    /// <summary>Whether any file's last write failed (failed reads aside).</summary>
    public static bool AnyWriteFailing
    {
        get
        {
            lock (s_lock)
            {
                foreach (var failure in s_failing.Value.Values)
                    if (!failure.Read) return true;
                return false;
            }
        }
    }

    public static bool IsFailing(string path)
    {
        lock (s_lock) return s_failing.Value.ContainsKey(path);
    }

    /// <summary>
    /// Fills <paramref name="into"/> (cleared first) with the error of the last attempt of each file that is failing,
    /// with <paramref name="writesOnly"/> only of those whose write failed; false when there is none.
    /// </summary>
    public static bool CopyFailures(List<string> into, bool writesOnly = false)
    {
        into.Clear();
        lock (s_lock)
        {
            foreach (var failure in s_failing.Value.Values)
                if (!writesOnly || !failure.Read) into.Add(failure.Error);
        }
        return into.Count > 0;
    }

    /// <summary>Reports one write attempt: <paramref name="error"/> null for success.</summary>
    public static void Report(string path, string? error)
    {
        bool changed;
        lock (s_lock)
        {
            var failing = s_failing.Value;
            if (error is null) changed = failing.Remove(path);
            else
            {
                changed = !failing.ContainsKey(path);
                failing[path] = (error, false);
            }
        }
        Raise(path, error, changed);
    }

    /// <summary>
    /// Reports one read of a stored file during play: <paramref name="error"/> null for a read that worked, which ends a
    /// failing run of reads of the file (never one of its writes); a failed read begins one unless its write is failing.
    /// True when the report began or ended a failing run.
    /// </summary>
    public static bool ReportRead(string path, string? error)
    {
        bool changed;
        lock (s_lock)
        {
            var failing = s_failing.Value;
            bool there = failing.TryGetValue(path, out var was);
            if (error is null) changed = there && was.Read && failing.Remove(path);
            else
            {
                changed = !there;
                if (!there || was.Read) failing[path] = (error, true);
            }
        }
        // A read that works where none failed changes nothing.
        if (error is not null || changed) Raise(path, error, changed);
        return changed;
    }

    /// <summary>
    /// Raises <see cref="Changed"/>: a store that keeps changes for a while before it queues them calls it when such
    /// changes begin or end waiting.
    /// </summary>
    public static void RaiseChanged()
    {
        try { s_changed.Value?.Invoke(); } catch (Exception e) { EngineLog.Exception(e); }
    }

    static void Raise(string path, string? error, bool changed)
    {
        if (error is null)
        {
            if (changed) RaiseRecovered(path);
        }
        else RaiseFailed(path, error, changed);
        RaiseChanged();
    }

    static void RaiseRecovered(string path)
    {
        try { s_recovered.Value?.Invoke(path); } catch (Exception e) { EngineLog.Exception(e); }
    }

    static void RaiseFailed(string path, string error, bool first)
    {
        try { s_failed.Value?.Invoke(path, error, first); } catch (Exception e) { EngineLog.Exception(e); }
    }

}

/// <summary>
/// A stored file that is there but cannot be read now: no permission (another user's file, say), an I/O error, no
/// descriptors left, a call interrupted again and again. It is no damage: the file is left as it is.
/// </summary>
public sealed class UnreadableFileException : IOException
{
    public UnreadableFileException(string path, int errno, Exception inner)
        : base($"'{path}' cannot be read ({ReasonOf(errno, inner)})", inner)
    {
        Path = path;
        Errno = errno;
        Reason = ReasonOf(errno, inner);
        if (errno != 0) HResult = errno;
    }

    /// <summary>The file.</summary>
    public string Path { get; }

    /// <summary>The system's error number; 0 when it is not known.</summary>
    public int Errno { get; }

    /// <summary>The system's reason, as it words it ("Permission denied").</summary>
    public string Reason { get; }

    /// <summary>Whether the reason is a permission: the file belongs to another user or its mode lets no one read it.</summary>
    public bool IsPermission => Errno is Posix.EAccess or Posix.EPerm;

    static string ReasonOf(int errno, Exception inner) =>
        errno != 0 ? System.Runtime.InteropServices.Marshal.GetPInvokeErrorMessage(errno) : inner.Message;

    /// <summary>
    /// What to tell the player: the file, the system's reason and what to do. For a permission also who owns the file
    /// and its mode, the user the game runs as and the command that gives it back (see <see cref="FileOwner.Explain"/>).
    /// </summary>
    public string Describe()
    {
        var text = $"The game's file '{Path}' cannot be read: {Reason}.";
        if (IsPermission && FileOwner.Explain(Path, FileOwner.Need.Read) is { } owner) text += " " + owner;
        else text += " " + (Errno switch
        {
            Posix.EAccess or Posix.EPerm => "Check that your user may read it, then start the game again.",
            Posix.EIo => "The disk reports an error reading it: check the disk, then start the game again.",
            Posix.EMFile or Posix.ENFile => "No more files can be opened now: close other programs (or raise the open-file limit, ulimit -n), then start the game again.",
            Posix.EIntr or Posix.EAgain => "Its reading was interrupted again and again: start the game again.",
            _ => "Start the game again once it can be read.",
        });
        return text + " The file was left as it is.";
    }
}
