/*
 * Checks how TapjoyController decides whether a device connects to the offer wall. With usedCut
 * on, it rolls against a percentage, fetched when usedWeb is on and 70 otherwise, and stores the
 * result under DefaultKey: 0 connects, 1 keeps the device away. Place fakes the fetch, creates the
 * component and steps it, so the decision has been made when it returns.
 */
namespace BingoHall.Game.Tests.Services;

public class TapjoyControllerTests : IDisposable
{
    private readonly ServicesFixture _f = new();
    private readonly List<string> _fetched = new();

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// FetchText is replaced before the component exists and the flags are set before the first
    /// step, since start-up uses them. The task is already completed, so three steps suffice; a
    /// null body means the fetch failed.
    /// </summary>
    private TapjoyController Place(string? body, bool usedCut = true, bool usedWeb = true)
    {
        TapjoyController.FetchText = url =>
        {
            _fetched.Add(url);
            return Task.FromResult(body);
        };
        var c = new GameObject("OfferWall").AddComponent<TapjoyController>();
        c.usedCut = usedCut;
        c.usedWeb = usedWeb;
        _f.Step(3);
        return c;
    }

    [Fact]
    public void A_remote_zero_stores_0_and_connects()
    {
        Place(" 0 ");
        Assert.Single(_fetched);
        Assert.Equal(0, StoredSettings.GetInt(TapjoyController.DefaultKey, -1));
        Assert.True(OfferWallSdk.IsConnected);
        Assert.True(_f.Logged("Tapjoy Version:"));
    }

    [Theory]
    [InlineData(null)]     // error status or no network
    [InlineData("lots")]   // not a number
    public void A_failed_or_unreadable_switch_counts_as_zero(string? body)
    {
        Place(body);
        Assert.Equal(0, StoredSettings.GetInt(TapjoyController.DefaultKey, -1));
        Assert.True(OfferWallSdk.IsConnected);
    }

    /// <summary>
    /// The second start is offered 0, which would connect a fresh device, yet the stored 1 wins
    /// without a fetch.
    /// </summary>
    [Fact]
    public void A_remote_hundred_keeps_the_device_away_and_the_stored_roll_decides_later_starts()
    {
        EngineRandom.InitState(5);
        Place("+100");
        Assert.Equal(1, StoredSettings.GetInt(TapjoyController.DefaultKey));
        Assert.False(OfferWallSdk.IsConnected);

        _f.Restart();
        _fetched.Clear();
        Place("0");
        Assert.Empty(_fetched); // not fetched again
        Assert.False(OfferWallSdk.IsConnected);
    }

    /// <summary>
    /// The stored value is 0 or 1, so summing it counts the starts kept away. Around 420 of 600 are
    /// expected, and the range admits 384 to 456; the fixed seed makes the outcome repeatable.
    /// </summary>
    [Fact]
    public void Without_the_remote_file_the_share_is_70_percent_rolled_on_every_start()
    {
        EngineRandom.InitState(11);
        int away = 0;
        const int starts = 600;
        var c = Place("0", usedWeb: false);
        Assert.Empty(_fetched);
        for (int i = 0; i < starts; i++)
        {
            c.StartConnectTapjoy();
            away += StoredSettings.GetInt(TapjoyController.DefaultKey);
        }
        Assert.InRange(away / (double)starts, 0.64, 0.76);
    }

    [Fact]
    public void Without_sampling_the_sdk_connects_with_no_roll_and_no_privacy_flags()
    {
        Place("100", usedCut: false);
        Assert.True(OfferWallSdk.IsConnected);
        Assert.False(StoredSettings.HasKey(TapjoyController.DefaultKey));
        Assert.Null(OfferWallSdk.UserConsent);
        Assert.Empty(_fetched);
    }

    /// <summary>
    /// The player's answer sets the consent value and the second character of the privacy string,
    /// while the GDPR flag is true either way.
    /// </summary>
    [Theory]
    [InlineData(0, "0", "1NYY")]
    [InlineData(1, "1", "1YYY")]
    public void Consent_is_declared_only_from_the_players_answer(int accepted, string consent, string usPrivacy)
    {
        StoredSettings.SetInt("isAcceptPrivateKey", accepted);
        Place("0");
        Assert.Equal(true, OfferWallSdk.SubjectToGDPR);
        Assert.Equal(consent, OfferWallSdk.UserConsent);
        Assert.Equal(usPrivacy, OfferWallSdk.USPrivacy);

        TapjoyController.ApplyConsent(true); // the player accepts later in the run
        Assert.Equal("1", OfferWallSdk.UserConsent);
    }
}
