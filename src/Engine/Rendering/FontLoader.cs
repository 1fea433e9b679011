using System.Diagnostics.CodeAnalysis;
using BingoHall.Engine.Platform;

namespace BingoHall.Engine.Rendering;

/// <summary>
/// Loads a renderer's fonts from their files so that a file which cannot be opened or read never ends a frame (the
/// process out of file descriptors while a notice needs a size not baked yet, say). The caller then draws that text
/// with its built-in font and keeps nothing; the failure is logged once for the file, not every frame, and the file
/// is tried again <see cref="RetrySeconds"/> later by the loader's clock. The first load that works again is logged.
/// </summary>
public sealed class FontLoader<TFont>
{
    /// <summary>Seconds between tries of a font file that failed.</summary>
    public const double RetrySeconds = 2;

    private readonly Func<string, int, TFont> _load;
    private readonly Func<double> _now;
    // The files whose last load failed, with when they are tried again.
    private readonly Dictionary<string, double> _failing = new(StringComparer.Ordinal);

    /// <param name="load">Loads the font of a file at a pixel size; throws when the file cannot be opened or read.</param>
    /// <param name="now">The loader's clock, in seconds.</param>
    public FontLoader(Func<string, int, TFont> load, Func<double> now)
    {
        _load = load;
        _now = now;
    }

    /// <summary>Whether the last load of <paramref name="path"/> failed.</summary>
    public bool IsFailing(string path) => _failing.ContainsKey(path);

    /// <summary>
    /// The font of <paramref name="path"/> at <paramref name="size"/> pixels; false while the file cannot be opened
    /// or read (the caller draws with its built-in font and keeps nothing, so a later draw tries again).
    /// </summary>
    public bool TryLoad(string path, int size, [MaybeNullWhen(false)] out TFont font)
    {
        font = default;
        double now = _now();
        if (_failing.TryGetValue(path, out var retryAt) && now < retryAt) return false;
        try
        {
            font = _load(path, size);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (!_failing.ContainsKey(path))
                EngineLog.Warning($"Could not read the font '{path}' ({e.Message}); drawing with the built-in font and trying again every {RetrySeconds:0} s.");
            _failing[path] = now + RetrySeconds;
            return false;
        }
        if (_failing.Remove(path)) EngineLog.Info($"The font '{path}' reads again.");
        return true;
    }
}
