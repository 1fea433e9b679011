namespace BingoHall.Engine.Platform;

/// <summary>
/// Whether the folders the game keeps its files in can be used, asked before anything is made or written in them:
/// each must be a folder that the user the game runs as may enter, list and write in (its owner and mode let it, it
/// is on a disk that can be written), or not be there yet and be made in one that is. A folder that cannot be entered
/// hides what it holds (every file in it reads as missing), so a start that went on would take the player's files for
/// a first start; one that can be entered but not written would fail every save.
/// </summary>
public static class FolderCheck
{
    private static readonly HostLocal<Func<string, int>?> s_failAccess = new();

    /// <summary>
    /// Fails the ask of whether a folder can be used in this host context: given the folder, the error number the ask
    /// fails with, 0 to ask the system (tests: a root user may use every folder).
    /// </summary>
    public static Func<string, int>? FailAccess { get => s_failAccess.Value; set => s_failAccess.Value = value; }

    /// <summary>
    /// Null when <paramref name="dataRoot"/> and each of <paramref name="folders"/> (in the data root, each listed
    /// after the folder it is in) can be used, or are not there yet and can be made; otherwise the words of a refused
    /// start for the first that cannot: the folder, the system's reason, and what to do (see <see cref="FileOwner.Explain"/>
    /// where its owner or its mode is the cause). Nothing is made or changed.
    /// </summary>
    public static string? Problem(string dataRoot, IEnumerable<string> folders)
    {
        var root = Full(dataRoot);
        if (!OperatingSystem.IsLinux()) return PortableProblem(root, folders);
        var (_, errno) = Posix.LinuxTypeOrError(root, followLinks: true);
        if (errno == Posix.ENoEnt && !IsLink(root)) return UnmadeRootProblem(root);
        if (FolderProblem(root, dataRoot: true) is { } problem) return problem;
        foreach (var folder in folders)
        {
            var path = Full(folder);
            (_, errno) = Posix.LinuxTypeOrError(path, followLinks: true);
            if (errno == Posix.ENoEnt && !IsLink(path)) continue; // made at the start, in a folder that can be used
            if (FolderProblem(path, dataRoot: false) is { } inside) return inside;
        }
        return null;
    }

    static string Full(string path) => Path.TrimEndingDirectorySeparator(Path.GetFullPath(path));

    const string Unchanged = " Nothing was changed.";

    static string Named(string path, bool dataRoot) => dataRoot ? $"The data folder '{path}'" : $"The game's folder '{path}'";

    /// <summary>Why the folder at <paramref name="path"/>, which is there (or a link is), cannot be used; null when it can.</summary>
    static string? FolderProblem(string path, bool dataRoot)
    {
        var named = Named(path, dataRoot);
        var (type, errno) = Posix.LinuxTypeOrError(path, followLinks: true);
        if (errno == -1) return null; // cannot be asked here: the start goes on as it always did
        if (errno != 0 && IsLink(path))
            return $"{named} is a link to '{LinkTarget(path)}', which does not lead to a folder ({Reason(errno)}): "
                + "make it lead to one, or remove the link, then start the game again." + Unchanged;
        if (errno != 0)
            return $"{named} cannot be used: {Reason(errno)}. " + WhatToDo(path, errno, dataRoot) + Unchanged;
        if (type != Posix.DirectoryType)
        {
            var what = type == Posix.RegularType ? "is a file, not a folder" : "is not a folder";
            return dataRoot
                ? $"{named} {what}: start the game with --data naming a folder, or move the file away." + Unchanged
                : $"{named} {what}: move it away, then start the game again." + Unchanged;
        }
        int denied = s_failAccess.Value?.Invoke(path) is { } fail and not 0 ? fail : Posix.LinuxFolderAccess(path);
        if (denied is 0 or -1) return null;
        return $"{named} cannot be used: {Reason(denied)}. " + WhatToDo(path, denied, dataRoot) + Unchanged;
    }

    static string WhatToDo(string path, int errno, bool dataRoot) =>
        errno is Posix.EAccess or Posix.EPerm
            ? FileOwner.Explain(path, FileOwner.Need.Folder) ?? "Check that your user may open it and write in it, then start the game again."
            : dataRoot ? "Start the game again once it can be used, or start it with --data naming another folder."
            : "Start the game again once it can be used.";

    /// <summary>
    /// Why the data root, which is not there, cannot be made; null when it can: the nearest folder above it that is
    /// there must let the user the game runs as make folders in it.
    /// </summary>
    static string? UnmadeRootProblem(string root)
    {
        var above = Path.GetDirectoryName(root);
        while (above is not null && Posix.LinuxTypeOrError(above, followLinks: true).Errno == Posix.ENoEnt) above = Path.GetDirectoryName(above);
        if (above is null) return null;
        // A file above it is told of the data root itself (not a folder); anything else the making says.
        if (Posix.LinuxTypeOrError(above, followLinks: true) != (Posix.DirectoryType, 0)) return null;
        int denied = s_failAccess.Value?.Invoke(above) is { } fail and not 0 ? fail : MakeAccess(above);
        if (denied is 0 or -1) return null;
        var text = $"{Named(root, dataRoot: true)} cannot be made in '{above}': {Reason(denied)}.";
        if (denied is Posix.EAccess or Posix.EPerm && FileOwner.ExplainUnmade(above, root) is { } owner) return text + " " + owner + Unchanged;
        return text + " Start the game with --data naming a folder of your own." + Unchanged;
    }

    // Making a folder needs to enter its parent and write in it.
    static int MakeAccess(string path)
    {
        try
        {
            return Posix.AccessAt(Posix.AtFdCwd, path, Posix.MayWrite | Posix.MayEnter, Posix.AtEffectiveAccess) == 0
                ? 0 : System.Runtime.InteropServices.Marshal.GetLastPInvokeError();
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { return -1; }
    }

    static string Reason(int errno) => System.Runtime.InteropServices.Marshal.GetPInvokeErrorMessage(errno);

    static bool IsLink(string path) => Posix.LinuxTypeOrError(path, followLinks: false).Type == Posix.LinkType;

    static string? LinkTarget(string path)
    {
        try { return new FileInfo(path).LinkTarget; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return null; }
    }

    /// <summary>Where the system's owners and modes cannot be asked: only a file where a folder belongs is told.</summary>
    static string? PortableProblem(string root, IEnumerable<string> folders)
    {
        if (File.Exists(root)) return $"{Named(root, true)} is a file, not a folder: start the game with --data naming a folder, or move the file away." + Unchanged;
        foreach (var folder in folders)
        {
            var path = Full(folder);
            if (File.Exists(path)) return $"{Named(path, false)} is a file, not a folder: move it away, then start the game again." + Unchanged;
        }
        return null;
    }
}
