using SirenCity.Engine.Rendering;

namespace SirenCity.Game.Effects;

/// <summary>
/// The light bar's flash pattern, shared by every light-bar component: red, dark, red, dark, blue,
/// dark, blue, then five dark steps; one step lasts 1/speed seconds.
/// </summary>
internal static class LightPattern
{
    public const int Steps = 12;

    /// <summary>Runs the step timer and applies the current step (every frame, not only on a change).</summary>
    public static void Flash(ref float timer, ref int lightNum, float speed, float frameTime,
        List<LightComponent> red, List<LightComponent> blue)
    {
        timer = MoveTowardsZero(timer, frameTime * speed);
        if (timer == 0f)
        {
            lightNum++;
            if (lightNum > Steps) lightNum = 1;
            timer = 1f;
        }
        switch (lightNum)
        {
            case 1 or 3:
                SetAll(red, true);
                SetAll(blue, false);
                break;
            case 5 or 7:
                SetAll(blue, true);
                SetAll(red, false);
                break;
            case 2 or 4 or 6 or 8:
                AllOff(red, blue);
                break;
            // 9 to 12 leave the lamps as step 8 left them.
        }
    }

    /// <summary>Blue lamps first, then red.</summary>
    public static void AllOff(List<LightComponent> red, List<LightComponent> blue)
    {
        SetAll(blue, false);
        SetAll(red, false);
    }

    private static float MoveTowardsZero(float value, float maxStep) =>
        MathF.Abs(value) <= maxStep ? 0f : value - MathF.Sign(value) * maxStep;

    private static void SetAll(List<LightComponent> lights, bool on)
    {
        for (int k = 0; k < lights.Count; k++)
        {
            var light = lights[k];
            if (light != null) light.Enabled = on;
        }
    }
}
