namespace SirenCity.Game.Menu;

/// <summary>
/// The six web pages behind the menu's link buttons. A build setting: the host may register its own
/// instance with the engine's services; otherwise the compiled-in defaults below are used. Opening goes
/// through the app services, which open http and https addresses only.
/// </summary>
public sealed class MenuLinks
{
    public static readonly MenuLinks Defaults = new();

    /// <summary>Link 1: this game's store page.</summary>
    public string GamePage { get; init; } = "https://sirencity.example/store/siren-city";

    /// <summary>Link 2: the developer's store page listing its games.</summary>
    public string DeveloperGames { get; init; } = "https://sirencity.example/store/developer";

    /// <summary>Link 3: the developer's social-network page.</summary>
    public string SocialPage { get; init; } = "https://sirencity.example/social";

    /// <summary>Link 4: the developer's profile on a second social network.</summary>
    public string SocialProfile { get; init; } = "https://sirencity.example/profile";

    /// <summary>Link 5: the developer's microblog.</summary>
    public string Microblog { get; init; } = "https://sirencity.example/news";

    /// <summary>Link 6: the privacy policy.</summary>
    public string PrivacyPolicy { get; init; } = "https://sirencity.example/privacy";

    /// <summary>The address of link 1..6, or null for any other number.</summary>
    public string? Address(int value) => value switch
    {
        1 => GamePage,
        2 => DeveloperGames,
        3 => SocialPage,
        4 => SocialProfile,
        5 => Microblog,
        6 => PrivacyPolicy,
        _ => null,
    };
}
