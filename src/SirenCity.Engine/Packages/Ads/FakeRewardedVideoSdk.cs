namespace SirenCity.Engine.Packages.Ads;

/// <summary>
/// Recording rewarded-video package for tests. Ready once initialised (unless <see cref="Ready"/> is
/// turned off); a placement show waits for the test to end it with <see cref="Complete"/>.
/// </summary>
public sealed class FakeRewardedVideoSdk : IRewardedVideoSdk
{
    private Action<ShowResult>? pending;

    public int Initializations { get; private set; }
    public string? GameId { get; private set; }
    public bool? TestMode { get; private set; }
    public bool Ready { get; set; } = true;
    public int DefaultShows { get; private set; }
    public List<string> PlacementShows { get; } = new();
    public bool IsPlaying => pending != null;

    public void Initialize(string gameId, bool testMode)
    {
        Initializations++;
        GameId = gameId;
        TestMode = testMode;
    }

    public bool IsReady() => Initializations > 0 && Ready && pending == null;

    public void Show() => DefaultShows++;

    public void Show(string placementId, ShowOptions options)
    {
        PlacementShows.Add(placementId);
        pending = options?.ResultCallback ?? (_ => { });
    }

    /// <summary>Ends the video that is playing with this result (its callback runs once).</summary>
    public void Complete(ShowResult result)
    {
        var callback = pending ?? throw new InvalidOperationException("No rewarded video is playing.");
        pending = null;
        callback(result);
    }
}
