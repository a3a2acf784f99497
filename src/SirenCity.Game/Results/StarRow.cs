/*
 * Builds three star images under one group and stores no count: Show sets visibility and colours,
 * and Earned reads the count back from them.
 */
using SirenCity.Engine.Rendering;
using SirenCity.Engine.Scenes;
using SirenCity.Engine.Ui;
using SirenCity.Game.Content.Sprites;
using SirenCity.Game.Content.Ui;

namespace SirenCity.Game.Results;

/// <summary>Three star images in a row: the earned ones bright, the rest dim.</summary>
public sealed class StarRow
{
    /// <summary>
    /// Must differ from Rgba.White, which Earned counts as an earned star.
    /// </summary>
    private static readonly Rgba Dim = new(70, 78, 100, 170);
    private readonly ImageWidget[] stars = new ImageWidget[3];

    public StarRow(GameObject parent, string name, float x, float y, float size, float gap)
    {
        // Three stars and two gaps: size 20 and gap 5 give width 70, with stars at 0, 25 and 50.
        Root = UiKit.Group(parent, name, new UiRect(x, y, 3 * size + 2 * gap, size));
        for (int i = 0; i < 3; i++) stars[i] = UiKit.Image(Root, $"Star{i + 1}", new UiRect(i * (size + gap), 0, size, size), SpriteArt.Star);
    }

    public GameObject Root { get; }

    /// <summary>Shows <paramref name="earned"/> stars of three; 0 hides the row.</summary>
    public void Show(int earned)
    {
        Root.SetActive(earned > 0);
        // A count above 3 simply lights all three.
        for (int i = 0; i < 3; i++) stars[i].Color = i < earned ? Rgba.White : Dim;
    }

    public int Earned
    {
        get
        {
            if (!Root.ActiveSelf) return 0;
            int n = 0;
            foreach (var s in stars) if (s.Color == Rgba.White) n++;
            return n;
        }
    }
}
