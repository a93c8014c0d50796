/*
 * Checks how rewarded videos are requested, which service serves them and when the reward callback
 * runs. The constructor wires two instant services into an AdsManager and initialises it; tests
 * then change readiness, result or the request index before calling RewardAd. That index picks the
 * service, even for the second and odd for the first. The last test loads a separate scene with
 * the real panel and plays its countdown by stepping the game.
 */
using Game.Foundation.Persistence;
using Game.Foundation.Resources;
using Game.Progression.Ads;
using Game.Scenes;
using Platform.Services;
using Support;

namespace Game.Tests.Progression;

public sealed class AdsManagerTests : IDisposable
{
    private readonly GameFixture _game = new();
    private readonly AdsManager _ads;
    private readonly InstantVideoService _first = new("first");
    private readonly InstantVideoService _second = new("second");

    public AdsManagerTests()
    {
        _game.AddManager<SaveManager>();
        _game.AddManager<UIStringData>();
        _ads = _game.AddManager<AdsManager>();
        _ads.firstService = _first;
        _ads.secondService = _second;
        // The services are assigned before this frame and before Init, so the manager starts with
        // both in place.
        _game.Step();
        _ads.Init();
    }

    public void Dispose() => _game.Dispose();

    [Fact]
    public void Requests_alternate_with_the_first_request_on_the_second_service()
    {
        var rewards = 0;
        _ads.RewardAd(() => rewards++);
        _ads.RewardAd(() => rewards++);
        // Request 2 goes to the second service anyway; request 3 is the first service's turn and
        // falls back to the second because this one is not ready.
        _first.IsReady = false;
        _ads.RewardAd(() => rewards++);
        _ads.RewardAd(() => rewards++);

        Assert.Equal(1, _first.Shown);  // only request 1 (odd) found it ready
        Assert.Equal(3, _second.Shown);
        Assert.Equal(4, rewards);
        Assert.Equal(4, _ads.index);
    }

    [Fact]
    public void A_skipped_video_pays_nothing_and_a_finished_one_pays_once()
    {
        var rewards = 0;
        _second.Result = AdResult.Skipped;
        _ads.RewardAd(() => rewards++);
        Assert.Equal(0, rewards);

        _second.Result = AdResult.Finished;
        // The skipped request already raised the index to 1, which would pick the first service;
        // resetting it sends this request to the one whose result was changed.
        _ads.index = 0;
        _ads.RewardAd(() => rewards++);
        Assert.Equal(1, rewards);
        Assert.Null(_ads.AdsCallBack);
        Assert.True(_second.Requests >= 2); // asked again after each close
    }

    [Fact]
    public void Advert_free_pays_at_once_is_saved_and_still_counts_the_request()
    {
        _ads.SetAdFree(true);
        var paid = false;
        _ads.RewardAd(() => paid = true);

        Assert.True(paid);
        Assert.Equal(1, _ads.index);
        // Index 0 would normally show a video on the second service, so zero shown proves that the
        // reward bypassed it.
        Assert.Equal(0, _second.Shown);
        Assert.True(_game.Store.GetBool(AdsManager.AUTO_PASS_KEY, false));
    }

    [Fact]
    public void No_video_anywhere_says_so()
    {
        // The notice panel must exist in the scene before the request, as the message is read from
        // its popup.
        var notice = NoticePanel.Build(_game.Engine.Scenes.Get("Main")!.CreateNode("UI"));
        _first.IsReady = false;
        var second = new NeverReady();
        _ads.secondService = second;

        _ads.RewardAd(() => { });
        Assert.True(notice.popup!.ActiveInHierarchy);
        Assert.Contains("No video", notice.notice!.Text, StringComparison.Ordinal);
        // The failed attempt also asks the service to load once, so that a later try may find a
        // video.
        Assert.Equal(1, second.Requests);
    }

    private sealed class NeverReady : IRewardedVideoService
    {
        public int Requests;
        public string Name => "never";
        public bool IsReady => false;
        public void Request() => Requests++;
        public void Show(Action<AdResult> done) => done(AdResult.Failed);
    }

    [Fact]
    public void The_local_panel_pays_only_after_its_countdown_and_claim()
    {
        // Assigned inside the scene callback, hence nullable here and asserted non-null
        // afterwards.
        AdsManager? ads = null;
        _game.Load("Ads", s =>
        {
            ads = s.CreateNode("A").AddComponent<AdsManager>();
            AdvertPanel.Build(s, ads);
        });
        _game.Step();
        var service = (LocalVideoService)ads!.secondService!;
        service.Request();
        var rewards = 0;

        ads.RewardAd(() => rewards++);
        Assert.True(service.panel!.ActiveInHierarchy);
        Assert.False(service.claimButton!.Interactable);
        // The extra 0.1 seconds carries the clock past the end of the countdown, where the claim
        // button becomes usable.
        _game.StepSeconds(service.seconds + 0.1);
        Assert.True(service.claimButton.Interactable);
        service.claimButton.Click();
        Assert.Equal(1, rewards);
        Assert.False(service.panel.ActiveSelf);

        // Another video has to be requested after the first was shown, and the index goes back to
        // 0 to reach the same service. Closing without claiming leaves the reward count at 1.
        service.Request();
        ads.index = 0;
        ads.RewardAd(() => rewards++);
        service.closeButton!.Click();
        Assert.Equal(1, rewards);
    }
}
