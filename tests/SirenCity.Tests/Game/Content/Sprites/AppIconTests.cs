using SirenCity.Engine.Rendering;
using SirenCity.Game.Content.Sprites;
using Xunit;

namespace SirenCity.Tests.Game.Content.Sprites;

public class AppIconTests
{
    public static TheoryData<int> Sizes() => new(AppIcon.ExportSizes.Concat(AppIcon.WindowSizes).Distinct());

    [Theory]
    [MemberData(nameof(Sizes))]
    public void Every_size_is_the_same_picture_scaled(int size)
    {
        var icon = AppIcon.Draw(size);
        Assert.Equal((size, size), (icon.Width, icon.Height));
        Rgba At(float x, float y) => icon.Pixels[(int)(y / 512f * size) * size + (int)(x / 512f * size)];

        // A rounded tile: clear corners (desktops draw their own background there), opaque inside.
        Assert.Equal(0, At(0, 0).A);
        Assert.Equal(0, At(511, 511).A);
        Assert.Equal(255, At(256, 60).A);
        // The light bar: red lamp on the left, blue on the right; the gold star below it.
        var red = At(140, 200);
        var blue = At(372, 200);
        var gold = At(256, 300);
        Assert.True(red.R > 180 && red.B < 100, $"left lamp is red at {size} px: {red}");
        Assert.True(blue.B > 180 && blue.R < 100, $"right lamp is blue at {size} px: {blue}");
        Assert.True(gold.R > 200 && gold.G > 150 && gold.B < 120, $"star is gold at {size} px: {gold}");
    }

    [Fact]
    public void Too_small_a_size_is_refused() =>
        Assert.Throws<ArgumentOutOfRangeException>(() => AppIcon.Draw(4));
}
