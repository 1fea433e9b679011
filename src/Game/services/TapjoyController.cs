using System.Collections;
using System.Globalization;
using BingoHall.Game.Foundation;
using BingoHall.Engine.Core;
using BingoHall.Engine.Coroutines;
using BingoHall.Engine.Platform;

namespace BingoHall.Game.Services;

/// <summary>
/// Stand-in of the offer-wall SDK: it keeps what it is told (connection, privacy flags) and connects to nothing.
/// </summary>
public static class OfferWallSdk
{
    public static bool IsConnected { get; private set; }
    public static string? ConnectedKey { get; private set; }
    public static bool? SubjectToGDPR { get; private set; }
    public static string? UserConsent { get; private set; }
    public static bool? BelowConsentAge { get; private set; }
    public static string? USPrivacy { get; private set; }

    public const string Version = "stand-in 1.0";

    public static void Connect(string sdkKey)
    {
        ConnectedKey = sdkKey;
        IsConnected = true;
    }

    public static void SetSubjectToGDPR(bool value) => SubjectToGDPR = value;

    public static void SetUserConsent(string value) => UserConsent = value;

    public static void SetBelowConsentAge(bool value) => BelowConsentAge = value;

    public static void SetUSPrivacy(string value) => USPrivacy = value;

    internal static void ResetForTests()
    {
        IsConnected = false;
        ConnectedKey = null;
        SubjectToGDPR = null;
        UserConsent = null;
        BelowConsentAge = null;
        USPrivacy = null;
    }
}

/// <summary>
/// Connects the offer-wall SDK for a sampled share of devices, under a remote switch: a text file holding the
/// percentage of devices to keep away. The roll is made once per device and kept in the stored settings.
/// The privacy flags follow the player's own answer to the welcome dialog ("isAcceptPrivateKey").
/// </summary>
public sealed class TapjoyController : Component
{
    public const string SwitchUrlVariable = "BINGOHALL_OFFERWALL_SWITCH_URL";
    public const string SdkKeyVariable = "BINGOHALL_OFFERWALL_SDK_KEY";
    public const string DefaultKey = "IsActiveTapjoyAdSdk_1";
    public const string AcceptPrivateKey = "isAcceptPrivateKey";

    public static string TapjoySdkKey = AppConst.Setting(SdkKeyVariable, "SIM-" + new string('0', 56));

    /// <summary>Fetches the switch file: its body, or null on an error status or a network error.</summary>
    public static Func<string, Task<string?>> FetchText { get; set; } = DefaultFetch;

    public bool usedCut = true;
    public bool usedWeb = true;
    public string url = AppConst.Setting(SwitchUrlVariable, "http://127.0.0.1/offerwall/switch.txt");
    public string key = DefaultKey;

    protected override void Start()
    {
        if (usedCut)
        {
            StartConnectTapjoy();
            return;
        }
        if (!OfferWallSdk.IsConnected) OfferWallSdk.Connect(TapjoySdkKey);
    }

    public void StartConnectTapjoy()
    {
        if (!usedWeb)
        {
            FromWebBack(70);
            return;
        }
        if (StoredSettings.HasKey(key))
        {
            Tapjoy_Init();
            return;
        }
        this.StartRoutine(SendNetWorlk(FromWebBack));
    }

    public IEnumerator SendNetWorlk(Action<int> action)
    {
        var request = FetchText(url);
        yield return new WaitUntil(() => request.IsCompleted);
        int p = 0;
        if (request.IsCompletedSuccessfully && request.Result is { } body)
            p = ParsePercent(body);
        action(p);
    }

    /// <summary>The switch file's body as an integer percentage; 0 for text that is not a whole number.</summary>
    public static int ParsePercent(string body) =>
        int.TryParse(body.Trim(), NumberStyles.AllowLeadingSign | NumberStyles.AllowLeadingWhite | NumberStyles.AllowTrailingWhite,
            CultureInfo.InvariantCulture, out var p) ? p : 0;

    public void FromWebBack(int states)
    {
        int roll = (int)MathF.Ceiling(EngineRandom.Value * 1000f);
        StoredSettings.SetInt(key, roll < states * 10L ? 1 : 0);
        StoredSettings.Save();
        Tapjoy_Init();
    }

    public void Tapjoy_Init()
    {
        if (GetValue()) return;
        if (!OfferWallSdk.IsConnected) OfferWallSdk.Connect(TapjoySdkKey);
        ApplyConsent(StoredSettings.GetInt(AcceptPrivateKey, 0) == 1);
        EngineLog.Write("Tapjoy Version:" + OfferWallSdk.Version, "", LogType.Log);
    }

    /// <summary>
    /// Sets the SDK's privacy flags from the player's answer: consent only once the terms and privacy policy were
    /// accepted. The welcome dialog calls this again when the player accepts.
    /// </summary>
    public static void ApplyConsent(bool accepted)
    {
        if (!OfferWallSdk.IsConnected) return;
        OfferWallSdk.SetSubjectToGDPR(true);
        OfferWallSdk.SetUserConsent(accepted ? "1" : "0");
        OfferWallSdk.SetBelowConsentAge(true);
        OfferWallSdk.SetUSPrivacy(accepted ? "1YYY" : "1NYY");
    }

    public bool hasKay() => StoredSettings.HasKey(key);

    public bool GetValue() => StoredSettings.GetInt(key, 0) == 1;

    public void Tapjoy_Free() { }

    private static readonly HttpClient s_http = new() { Timeout = TimeSpan.FromSeconds(10), MaxResponseContentBufferSize = 64 * 1024 };

    private static async Task<string?> DefaultFetch(string address)
    {
        if (!Uri.TryCreate(address, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
            return null;
        try
        {
            using var response = await s_http.GetAsync(uri).ConfigureAwait(false);
            if (!response.IsSuccessStatusCode) return null;
            return await response.Content.ReadAsStringAsync().ConfigureAwait(false);
        }
        catch (Exception e) when (e is HttpRequestException or TaskCanceledException or IOException)
        {
            return null;
        }
    }
}
