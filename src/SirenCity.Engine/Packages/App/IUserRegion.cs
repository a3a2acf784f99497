namespace SirenCity.Engine.Packages.App;

/// <summary>The player's country as the system reports it.</summary>
public interface IUserRegion
{
    /// <summary>The two-letter country code ("DE", "US" ...), or empty when unknown.</summary>
    string CountryCode { get; }
}
