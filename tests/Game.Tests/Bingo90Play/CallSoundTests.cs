namespace BingoHall.Game.Tests.Bingo90Play;

[Collection(BingoHall.Game.Tests.UI.SoundCacheCollection.Name)]
public sealed class CallSoundTests
{
    /// <summary>
    /// The play screen with every sound passed on to the sound manager, which loads and plays its clip; each call's
    /// voice is checked as it is played.
    /// </summary>
    sealed class VoicedRound : IDisposable
    {
        public readonly PlayScreen Screen;
        public readonly string Folder;
        public readonly List<string> NotReadyWhenCalled = new();
        public readonly List<string> CalledPaths = new();
        public WeakReference? FirstCalled;

        public VoicedRound(bool male)
        {
            GameSounds.ForgetAll();
            Screen = new PlayScreen(tickets: 6, seed: 3);
            PlayerGOD.w.VoiceIsMale = male;
            Folder = "Sound/Vestrel/" + (male ? "male/" : "female/");
            var shell = ShellBridge.PlaySound;
            var bingo = Bingo90Define.SoundOutput!;
            ShellBridge.PlaySound = (p, l, st) =>
            {
                if (IsCall(p)) Called(p);
                shell(p, l, st);
                SoundManager.Instance.PlaySound(p, l, st);
            };
            Bingo90Define.SoundOutput = (p, l, st) => { bingo(p, l, st); SoundManager.Instance.PlaySound(p, l, st); };
            Screen.Open();
        }

        bool IsCall(string path) => path.StartsWith(Folder, StringComparison.Ordinal) && int.TryParse(path.AsSpan(Folder.Length), out _);

        [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
        void Called(string path)
        {
            if (!GameSounds.IsReady(path)) NotReadyWhenCalled.Add(path);
            FirstCalled ??= new WeakReference(GameSounds.Get(path));
            CalledPaths.Add(path);
        }

        /// <summary>Runs the round to its <paramref name="count"/>th call, giving the background its time between calls.</summary>
        public void UntilCalls(int count) => Assert.True(Screen.Until(() =>
        {
            WaitForHeldCalls();
            return Screen.Called.Count >= count;
        }));

        public static void WaitForHeldCalls() => Assert.True(GameSounds.HeldCallsMade.Wait(TimeSpan.FromSeconds(30)));

        /// <summary>The voice paths of the calls from the <paramref name="next"/>th on, as many as are held ahead.</summary>
        public IEnumerable<string> Window(int next) =>
            Screen.Caller.WillCallNumbers.Skip(next).Take(GameSounds.CallsAhead + 1).Select(n => Folder + n);

        public void Dispose() => Screen.Dispose();
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_round_makes_its_sounds_when_it_is_set_up_and_no_call_frame_synthesises(bool male)
    {
        using var r = new VoicedRound(male);
        VoicedRound.WaitForHeldCalls();

        // the names and effects are made with the round; of the numbers, the first calls' only
        Assert.All(GameSounds.PhrasePaths(male), p => Assert.True(GameSounds.IsReady(p), p));
        Assert.All(GameSounds.RoundEffects, p => Assert.True(GameSounds.IsReady(p), p));
        Assert.Empty(r.Screen.Called);
        Assert.Equal(r.Window(0).Order(), GameSounds.HeldCallPaths.Order());
        Assert.All(r.Window(0), p => Assert.True(GameSounds.IsReady(p), p));

        int made = GameSounds.SynthesisedOnThisThread;
        var before = GameSounds.Catalogue.Select(c => c.Path).Where(GameSounds.IsReady).ToList();
        r.UntilCalls(12);
        Assert.True(made == GameSounds.SynthesisedOnThisThread,
            "made during the calls: " + string.Join(", ", GameSounds.Catalogue.Select(c => c.Path).Where(GameSounds.IsReady).Except(before)));
        Assert.True(SoundManager.Instance.OneShotsPlayed >= r.Screen.Called.Count);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_calls_voice_is_ready_when_its_number_is_called_and_is_let_go_once_played(bool male)
    {
        using var r = new VoicedRound(male);
        r.UntilCalls(12);

        Assert.Equal(r.Screen.Called.Select(n => r.Folder + n), r.CalledPaths);
        Assert.Empty(r.NotReadyWhenCalled);
        // only the calls ahead are held: no played number, in no cache
        Assert.Equal(r.Window(r.Screen.Called.Count).Order(), GameSounds.HeldCallPaths.Order());
        Assert.All(r.CalledPaths, p => Assert.False(GameSounds.IsReady(p) || SoundManager.Instance.HasCached(p), p));
        GC.Collect();
        GC.WaitForPendingFinalizers();
        Assert.False(r.FirstCalled!.IsAlive, "the first call's clip is still held");

        // the end of the round lets the rest go
        UIManager.Instance.Close(UITypeDefine.Bingo90GameMain);
        r.Screen.Step(2);
        Assert.Empty(GameSounds.HeldCallPaths);
    }
}
