namespace SirenCity.Engine.Packages.App;

/// <summary>A fixed region for tests (unknown unless set), so no test depends on the machine's locale.</summary>
public sealed class FakeUserRegion : IUserRegion
{
    public string CountryCode { get; set; } = "";
}
