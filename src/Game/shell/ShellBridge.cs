using BingoHall.Game.UI;
using BingoHall.Game.Services;
using BingoHall.Engine.Animations;
using BingoHall.Engine.Core;
using BingoHall.Engine.Coroutines;
using BingoHall.Engine.Platform;
using BingoHall.Engine.Rendering;
using BingoHall.Engine.Tweening;

namespace BingoHall.Game.Shell;

/// <summary>
/// The outside services the shell calls: sound playback, web requests and remote pictures, and the
/// native bridge (e-mail composer, photo capture). Each is a delegate over the sound manager, the
/// web-resource manager and the platform bridge, so tests can put recording fakes in their place.
/// </summary>
public static class ShellBridge
{
    /// <summary>Plays (or, with stop, stops) the sound at a resource path; loop marks music.</summary>
    public static Action<string, bool, bool> PlaySound { get; set; } = DefaultPlaySound;

    /// <summary>Whether the music at a resource path is playing.</summary>
    public static Func<string, bool> MusicIsPlaying { get; set; } = DefaultMusicIsPlaying;

    /// <summary>GET of an address; the callback gets success and the body (null on failure).</summary>
    public static Action<string, Action<bool, byte[]?>> RequestWebServer { get; set; } = DefaultRequest;

    /// <summary>Loads a picture (file or web address) as a sprite, cached by address; null on failure.</summary>
    public static Action<string, Action<Sprite?>> LoadSprite { get; set; } = DefaultLoadSprite;

    /// <summary>Forgets the sprite cached for an address.</summary>
    public static Action<string> RemoveCache { get; set; } = DefaultRemoveCache;

    /// <summary>Multipart upload with the byte field "file" and the text field "extend"; the callback gets success and the reply text.</summary>
    public static Action<string, byte[], string, Action<bool, string>> UpLoadFile { get; set; } = DefaultUpload;

    /// <summary>Opens the e-mail composer with an address, a subject and a body.</summary>
    public static Action<string, string, string> SendEmail { get; set; } = DefaultSendEmail;

    /// <summary>Asks for a photo of the given kind to be stored as a JPG at the path; the callback runs on success only.</summary>
    private static readonly Action<int, string, Action<bool>> s_defaultTakePhoto = DefaultTakePhoto;

    public static Action<int, string, Action<bool>> TakePhoto { get; set; } = s_defaultTakePhoto;

    /// <summary>Whether asking for a photo can come to anything: a native bridge that takes photos, or a replaced service.</summary>
    public static bool CanTakePhoto => !ReferenceEquals(TakePhoto, s_defaultTakePhoto) || SDKManager.Instance.CanTakePhoto;

    /// <summary>Back to the real services (tests).</summary>
    public static void Reset()
    {
        PlaySound = DefaultPlaySound;
        MusicIsPlaying = DefaultMusicIsPlaying;
        RequestWebServer = DefaultRequest;
        LoadSprite = DefaultLoadSprite;
        RemoveCache = DefaultRemoveCache;
        UpLoadFile = DefaultUpload;
        SendEmail = DefaultSendEmail;
        TakePhoto = s_defaultTakePhoto;
    }

    private static void DefaultPlaySound(string path, bool loop, bool stop) => SoundManager.Instance.PlaySound(path, loop, stop);

    private static bool DefaultMusicIsPlaying(string path) => SoundManager.Instance.MusicIsPlaying(path);

    private static void DefaultRequest(string url, Action<bool, byte[]?> done) => WWWResouceMannager.Instance.RequestWebServer(url, done);

    private static void DefaultLoadSprite(string url, Action<Sprite?> done) => WWWResouceMannager.Instance.LoadSprite(url, done);

    private static void DefaultRemoveCache(string url) => WWWResouceMannager.Instance.RemoveCache(url);

    private static void DefaultUpload(string url, byte[] bytes, string extend, Action<bool, string> done) =>
        WWWResouceMannager.Instance.UpLoadFile(url, bytes, extend, done);

    private static void DefaultTakePhoto(int kind, string path, Action<bool> done) =>
        SDKManager.Instance.TakePhoto(kind, path, () => done(true));

    /// <summary>The plug-in's composer on Android; elsewhere a mailto: link opened with the system's mail handler.</summary>
    private static void DefaultSendEmail(string address, string subject, string body)
    {
        if (Application.Platform == RuntimePlatform.Android)
        {
            SDKManager.Instance.SendEmail(address, subject, body);
            return;
        }
        Application.OpenUrl("mailto:" + address + "?subject=" + Uri.EscapeDataString(subject) + "&body=" + Uri.EscapeDataString(body));
    }
}

/// <summary>Hooks the world's tween, animation and routine runners into the frame before the shell's effects start.</summary>
internal static class ShellRunners
{
    // The world walks its frame phases in a plain loop, so a runner first created from inside another
    // phase (a tween started by a routine's callback) would break that frame; creating them up front avoids it.
    public static void Ensure(World world)
    {
        TweenRunner.For(world);
        AnimationRunner.For(world);
        RoutineRunner.For(world);
    }
}
