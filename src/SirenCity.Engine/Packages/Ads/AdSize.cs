namespace SirenCity.Engine.Packages.Ads;

/// <summary>A banner size in reference-frame pixels (1280x720 screen).</summary>
public readonly record struct AdSize(int Width, int Height)
{
    /// <summary>The standard banner: a leaderboard strip.</summary>
    public static readonly AdSize Banner = new(728, 90);
}
