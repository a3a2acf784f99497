/*
 * Checks that ObjectRotate turns an object about its own up axis at the same rate whatever the
 * frame length. The sign lies on its side under a turned parent, so a turn about the world's up
 * would carry its up vector along and be noticed.
 */
using System.Numerics;
using SirenCity.Engine.Hosting;
using SirenCity.Engine.Scenes;
using SirenCity.Game;
using SirenCity.Game.Effects;
using Xunit;

namespace SirenCity.Tests.Game.Effects;

public class ObjectRotateTests
{
    /// <summary>
    /// Rounding can push the dot product slightly past 1, where Acos gives NaN, hence the clamp.
    /// </summary>
    private static float AngleBetween(Vector3 a, Vector3 b) =>
        MathF.Acos(Math.Clamp(Vector3.Dot(Vector3.Normalize(a), Vector3.Normalize(b)), -1f, 1f)) * 180f / MathF.PI;

    [Theory]
    [InlineData(1f / 60f)]
    [InlineData(1f / 25f)]
    public void Turns_20_degrees_a_second_about_its_own_tilted_up_axis(float frameSeconds)
    {
        var host = new TestHost(frameSeconds: frameSeconds);
        GameObject sign = null!;
        host.Engine.Scenes.Register(1, "GamePlay", s =>
        {
            var parent = s.Create("Tilted stand");
            parent.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.5f);
            sign = parent.CreateChild("Sign");
            sign.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2);
            sign.AddComponent(new ObjectRotate());
        });
        host.Engine.Scenes.LoadNow(1);
        var up = sign.Transform.Up;
        var forward = sign.Transform.Forward;
        Assert.True(MathF.Abs(up.Y) < 1e-5f, "tilted: its up axis lies flat");

        host.Seconds(2);

        Assert.True(Vector3.Distance(up, sign.Transform.Up) < 1e-4f, "the turning axis is the object's own up");
        // 120 frames of 1/60 s and 50 of 1/25 s must both add up to 40 degrees.
        Assert.Equal(40f, AngleBetween(forward, sign.Transform.Forward), 2);
    }
}
