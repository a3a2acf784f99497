using System.Numerics;

namespace SirenCity.Desktop.Rendering;

/// <summary>
/// Where a point light stops mattering. The lit program's attenuation is clamp(1 − distance / range, 0, 1)
/// squared: exactly 0 from its range on (the program's range is never under 0.01 m). A surface further
/// than that from the light gets nothing from it, so drawing it with a program without the light gives
/// the same picture. <see cref="Margin"/> covers the rounding of pixel positions and of the distance.
/// </summary>
internal static class LightReach
{
    /// <summary>
    /// Metres beyond the range still counted as reached: a pixel's position, interpolated across its
    /// triangle, can round a hair outside the triangle's box, and the distance rounds too. Both are well
    /// under a millimetre in a city a couple of kilometres across.
    /// </summary>
    public const float Margin = 0.05f;

    /// <summary>The range the lit program works with (it keeps ranges above 0.01 m).</summary>
    public static float RangeOf(in ShaderLight light) => MathF.Max(0.01f, light.Range);

    /// <summary>Whether any point of the box min..max lies within the light's range (and the margin).</summary>
    public static bool Reaches(in ShaderLight light, Vector3 min, Vector3 max)
    {
        var nearest = Vector3.Clamp(light.Position, min, max);
        float reach = RangeOf(light) + Margin;
        return Vector3.DistanceSquared(nearest, light.Position) < reach * reach;
    }
}
