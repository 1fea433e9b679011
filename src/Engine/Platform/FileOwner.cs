namespace BingoHall.Engine.Platform;

/// <summary>
/// Who owns a file or a folder and its mode bits, as the system tells them (Unix), and the words of a refusal that
/// its owner or its mode may cause: who owns it, its mode, the user the game runs as and the one command that gives
/// it back, quoted so that it runs as printed. Every refusal of the game's files and folders words them here.
/// </summary>
public sealed record FileOwner(string Name, uint Uid, int Mode, bool IsCurrentUser)
{
    /// <summary>What the game needs of a file or folder it was refused.</summary>
    public enum Need
    {
        /// <summary>A stored file to read.</summary>
        Read,

        /// <summary>A file to read and write (the lock file).</summary>
        ReadWrite,

        /// <summary>A folder to enter, list and write in.</summary>
        Folder,
    }

    /// <summary>The owner and mode of the file or folder at <paramref name="path"/> (links followed); null where they cannot be asked.</summary>
    public static FileOwner? Of(string path)
    {
        if (!OperatingSystem.IsLinux()) return null;
        if (Posix.LinuxOwnerAndMode(path) is not { } found) return null;
        var name = Posix.UserName(found.Uid) ?? $"the user with id {found.Uid}";
        return new FileOwner(name, found.Uid, found.Mode, found.Uid == Posix.EffectiveUserId());
    }

    /// <summary>The permission bits as the shell writes them ("700").</summary>
    public string ModeText => Convert.ToString(Mode & 0x1FF, 8).PadLeft(3, '0');

    /// <summary>The user this process runs as, by name (its id where it has none).</summary>
    public static string CurrentUserName() =>
        OperatingSystem.IsLinux() && Posix.UserName(Posix.EffectiveUserId()) is { } name ? name : Environment.UserName;

    /// <summary>The user this process runs as, as a command names it: the name (quoted where it must be), or the id where the system knows no name.</summary>
    static string CurrentUserInCommand()
    {
        if (!OperatingSystem.IsLinux()) return ShellWord(Environment.UserName);
        uint uid = Posix.EffectiveUserId();
        return Posix.UserName(uid) is { } name ? ShellWord(name) : uid.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// <paramref name="text"/> as one word of a POSIX shell: in single quotes, each single quote in it written as
    /// <c>'\''</c>, so that any path (spaces, quotes, a leading dash) reaches the command as it is.
    /// </summary>
    public static string ShellQuote(string text) => "'" + text.Replace("'", "'\\''", StringComparison.Ordinal) + "'";

    // A name made only of these needs no quotes.
    static string ShellWord(string text) =>
        text.Length > 0 && text[0] != '-' && text.All(c => char.IsAsciiLetterOrDigit(c) || c is '_' or '.' or '-') ? text : ShellQuote(text);

    /// <summary>The data root as a command must name it: the folder a link there leads to, so that a recursive change goes into it.</summary>
    static string DataRootForCommand()
    {
        var root = Path.GetFullPath(Application.DataRoot);
        try
        {
            if (new DirectoryInfo(root).LinkTarget is not null && Directory.ResolveLinkTarget(root, returnFinalTarget: true) is { } target)
                return target.FullName;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        return root;
    }

    /// <summary>The command that gives every file of the data root back to the user the game runs as.</summary>
    public static string GiveBackCommand() => $"sudo chown -R {CurrentUserInCommand()} {ShellQuote(DataRootForCommand())}";

    /// <summary>
    /// The words of a refusal of <paramref name="path"/> (in the data root, or the data root itself) for want of
    /// <paramref name="need"/>: another user's is told with its owner, its mode, the user the game runs as and the
    /// command that gives the data root's files back; the user's own whose mode shuts it out, with the command that
    /// opens it again; the user's own whose mode would let it in, without blaming the mode. Null where the owner cannot
    /// be asked.
    /// </summary>
    public static string? Explain(string path, Need need)
    {
        if (Of(path) is not { } owner) return null;
        var user = CurrentUserName();
        if (!owner.IsCurrentUser)
            return $"It is {owner.Owned(user)}: it may have been left by a run of the game as another user "
                + $"(under sudo, say). Give the game's files back to {user} (run: {GiveBackCommand()}), then start the game again.";
        var (bits, what, chmod) = need switch
        {
            Need.Read => (0x100, "read it", "u+rw"),
            Need.ReadWrite => (0x180, "read and write it", "u+rw"),
            _ => (0x1C0, "open it and write in it", "u+rwx"),
        };
        if ((owner.Mode & bits) != bits)
            return $"It is yours ({owner.Name}), but its mode ({owner.ModeText}) does not let you {what}: "
                + $"change it back (run: chmod {chmod} {ShellQuote(path)}), then start the game again.";
        return $"It is yours ({owner.Name}) and its mode ({owner.ModeText}) lets you {what}, so something else keeps the game out "
            + "(an access list or a security module, say): check that your user may use it, then start the game again.";
    }

    /// <summary>
    /// The words of a folder that cannot be made in <paramref name="above"/> when another user owns that: its owner,
    /// its mode, the user the game runs as and the command that makes <paramref name="folder"/> for that user. Null
    /// when the user the game runs as owns it, or the owner cannot be asked.
    /// </summary>
    public static string? ExplainUnmade(string above, string folder)
    {
        if (Of(above) is not { IsCurrentUser: false } owner) return null;
        var user = CurrentUserName();
        return $"That folder is {owner.Owned(user)}: make the data folder for {user} (run: sudo install -d -o {CurrentUserInCommand()} {ShellQuote(folder)}), "
            + "or start the game with --data naming a folder of your own.";
    }

    string Owned(string user) => $"owned by {Name}, mode {ModeText}, and the game runs as {user}";
}
