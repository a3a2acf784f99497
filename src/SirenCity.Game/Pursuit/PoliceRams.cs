namespace SirenCity.Game.Pursuit;

/// <summary>Limits of the bars that count police rams only.</summary>
internal static class PoliceRams
{
    public const double EmptyAt = -0.306;
    public const float DestroyDelay = 0.25f;
}
