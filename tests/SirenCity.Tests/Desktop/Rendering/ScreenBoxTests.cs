using System.Numerics;
using SirenCity.Desktop.Rendering;
using Xunit;

namespace SirenCity.Tests.Desktop.Rendering;

/// <summary>The window pixels a box in the world may cover, and boxes of pixels joined and padded.</summary>
public sealed class ScreenBoxTests
{
    private const int W = 1280, H = 720;

    public static TheoryData<Vector3, Vector3, bool, int, int, int, int> Boxes => new()
    {
        // A 2 m box at the origin seen from 10 m: centred, its near face a little larger than its far one.
        { new Vector3(-1, -1, -1), new Vector3(1, 1, 1), true, 0, 0, 0, 0 },
        // Off to the left beyond the window's edge: cut to it.
        { new Vector3(-30, -1, -1), new Vector3(-4, 1, 1), true, 0, 1, 0, 0 },
        // Wholly outside: no pixels.
        { new Vector3(-90, -1, -1), new Vector3(-80, 1, 1), true, 0, 0, 0, 0 },
        // Reaching behind the eye: any pixel at all.
        { new Vector3(-1, -1, 5), new Vector3(1, 1, 12), false, 0, 0, W, H },
    };

    [Theory, MemberData(nameof(Boxes))]
    public void A_box_in_the_world_covers_the_pixels_it_projects_to(Vector3 min, Vector3 max, bool known, int left, int top, int right, int bottom)
    {
        var view = CameraView.Create(new Vector3(0, 0, 10), -Vector3.UnitZ, Vector3.UnitY, CameraView.Perspective(42f * MathF.PI / 180f, W / (float)H, 0.1f, 200f), 200f);
        Assert.Equal(known, ScreenBox.OfWorldBox(min, max, Matrix4x4.Identity, view.ViewProjection, W, H, out var box));
        if (!known) { Assert.Equal(new ScreenBox(left, top, right, bottom), box); return; }
        if (min.X < -50) { Assert.True(box.IsEmpty); return; }
        if (top == 1) { Assert.Equal(0, box.Left); Assert.True(box.Right is > 0 and < W / 2); return; }
        // The near face spans 2 m at 9 m: 1/tan(21°)/9*360 px a metre.
        float perMetre = 360f / (9f * MathF.Tan(21f * MathF.PI / 180f));
        Assert.InRange(box.Width, (int)(2 * perMetre) - 2, (int)(2 * perMetre) + 3);
        Assert.InRange((box.Left + box.Right) / 2, W / 2 - 1, W / 2 + 1);
        Assert.InRange((box.Top + box.Bottom) / 2, H / 2 - 1, H / 2 + 1);
    }

    [Fact]
    public void Boxes_join_and_pad_within_the_window()
    {
        var a = new ScreenBox(10, 20, 30, 40);
        Assert.Equal(a, a.Union(ScreenBox.Empty));
        Assert.Equal(a, ScreenBox.Empty.Union(a));
        Assert.Equal(new ScreenBox(10, 5, 100, 40), a.Union(new ScreenBox(50, 5, 100, 6)));
        Assert.Equal(new ScreenBox(8, 18, 32, 42), a.Padded(2, 1280, 720));
        Assert.Equal(new ScreenBox(0, 8, 42, 52), a.Padded(12, 1280, 720));
        Assert.Equal(new ScreenBox(1270, 710, 1280, 720), new ScreenBox(1272, 712, 1280, 720).Padded(2, 1280, 720));
        Assert.True(ScreenBox.Empty.Padded(5, 1280, 720).IsEmpty);
    }
}
