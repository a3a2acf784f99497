namespace SirenCity.Engine.Packages.Ads;

/// <summary>How a rewarded video ended.</summary>
public enum ShowResult
{
    Failed = 0,
    Skipped = 1,
    Finished = 2,
}
