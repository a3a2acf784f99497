namespace SirenCity.Engine.Packages.Ads;

/// <summary>What an ad load asks for. The game sends empty requests: no keywords, no targeting.</summary>
public sealed class AdRequest
{
    public static readonly AdRequest Empty = new();

    public IReadOnlyList<string> Keywords { get; init; } = [];
}
