using SirenCity.Engine.Hosting;
using SirenCity.Engine.Packages.App;

namespace SirenCity.Engine.Packages.Ads;

/// <summary>
/// The local rewarded-video package: a five-second house "video" over everything, with a Skip button.
/// Ready <see cref="ReadyDelaySeconds"/> of real time after initialising, while the internet is reachable
/// and no video is playing. Results reach the caller inside a frame, on the main thread.
/// </summary>
public sealed class HouseVideoSdk(GameEngine engine) : IRewardedVideoSdk
{
    public const float ReadyDelaySeconds = 0.5f;

    private double readyAt;
    private VideoOverlay? playing;
    private int promoCursor;

    public bool IsInitialized { get; private set; }
    public string GameId { get; private set; } = "";
    public bool TestMode { get; private set; }
    public bool IsPlaying => playing is { IsOpen: true };
    public VideoOverlay? Playing => IsPlaying ? playing : null;

    public void Initialize(string gameId, bool testMode)
    {
        if (IsInitialized) return;
        IsInitialized = true;
        GameId = gameId ?? "";
        TestMode = testMode;
        readyAt = engine.Time.UnscaledTime + ReadyDelaySeconds;
    }

    public bool IsReady() =>
        IsInitialized && !IsPlaying && Overlay.IsReachable(engine) && engine.Time.UnscaledTime + 1e-6 >= readyAt;

    public void Show()
    {
        if (!IsReady()) return;
        playing = VideoOverlay.Open(engine, HousePromo.At(promoCursor++), rewarded: false, TestMode, result: null);
    }

    public void Show(string placementId, ShowOptions options)
    {
        var callback = options?.ResultCallback;
        if (!IsReady())
        {
            callback?.Invoke(ShowResult.Failed);
            return;
        }
        playing = VideoOverlay.Open(engine, HousePromo.At(promoCursor++), rewarded: true, TestMode, callback);
    }
}
