using SirenCity.Game.Content.City;

namespace SirenCity.Game.Content.Scenes;

/// <summary>
/// The ten levels. They grow harder: later levels have more cars, on longer and twistier routes,
/// spread further over the city. The police car starts a corner away from the first car, close
/// enough that it runs from the first second (the governor lets a car run once the police car is
/// within 200 m); the others wait further off until it comes for them. Level 1 starts at the west
/// edge of town instead, so its slow car is a drive across town and a chase rather than a few seconds'
/// run straight at it. Every car starts 5 speed
/// units below its level's ceiling, so the governor's one step of 5 takes it exactly to the ceiling.
/// From level 3 on the routes cut through the service alleys of the blocks they go round.
/// </summary>
public static class LevelDesigns
{
    private static GridNode N(int i, int j) => new(i, j);
    /// <summary>A point halfway along a road, where an alley through the block beside it opens.</summary>
    private static RoutePoint H(float i, float j) => RoutePoint.At(i, j);

    public static readonly IReadOnlyList<LevelDesign> All =
    [
        new(1, N(0, 5), N(0, 4),
        [
            new(0, [N(4, 2), N(4, 4), N(6, 4), N(6, 2)], 7f),
        ]),
        new(2, N(1, 4), N(1, 3),
        [
            new(0, [N(2, 3), N(2, 5), N(4, 5), N(4, 3)], 8f),
            new(1, [N(6, 2), N(6, 5), N(7, 5), N(7, 2)], 8f),
        ]),
        new(3, N(1, 5), N(1, 4),
        [
            new(0, [N(2, 4), N(2, 7), H(3.5f, 7), H(3.5f, 6), N(4, 6), N(4, 5), N(3, 5), N(3, 4)], 9f),
            new(1, [N(5, 1), N(5, 3), H(6.5f, 3), H(6.5f, 2), N(7, 2), N(7, 1)], 9f),
        ]),
        new(4, N(5, 2), N(5, 1),
        [
            new(0, [N(6, 1), N(6, 3), N(4, 3), N(4, 1)], 10f),
            new(1, [N(2, 2), N(2, 5), H(1.5f, 5), H(1.5f, 4), N(1, 4), N(1, 2)], 10f),
            new(2, [N(5, 5), N(5, 7), H(6.5f, 7), H(6.5f, 6), N(7, 6), N(7, 5)], 10f),
        ]),
        new(5, N(5, 5), N(5, 6),
        [
            new(0, [N(4, 6), N(4, 4), N(2, 4), N(2, 5), H(2.5f, 5), H(2.5f, 6)], 11f),
            new(1, [N(7, 7), N(7, 4), N(6, 4), N(6, 2), N(8, 2), N(8, 7)], 11f),
            new(2, [N(1, 1), N(3, 1), H(3, 2.5f), H(2, 2.5f), N(2, 3), N(1, 3)], 11f),
        ]),
        new(6, N(1, 3), N(0, 3),
        [
            new(0, [N(0, 3), N(0, 5), N(2, 5), N(2, 3)], 12f),
            new(1, [N(3, 1), N(6, 1), N(6, 2), N(3, 2)], 12f),
            new(2, [N(5, 4), N(5, 6), H(6.5f, 6), H(6.5f, 5), N(7, 5), N(7, 4)], 12f),
            new(3, [N(2, 7), N(4, 7), H(4, 7.5f), H(3, 7.5f), N(3, 8), N(1, 8), N(1, 7)], 12f),
        ]),
        new(7, N(5, 4), N(5, 3),
        [
            new(0, [N(6, 3), N(6, 6), N(8, 6), N(8, 5), N(7, 5), N(7, 3)], 13f),
            new(1, [N(3, 6), N(3, 8), H(4.5f, 8), H(4.5f, 7), N(5, 7), N(5, 6)], 13f),
            new(2, [N(1, 2), N(1, 5), N(3, 5), N(3, 4), N(2, 4), N(2, 2)], 13f),
            new(3, [N(4, 0), N(7, 0), H(7, 1.5f), H(6, 1.5f), N(6, 2), N(4, 2)], 13f),
        ]),
        new(8, N(3, 7), N(3, 6),
        [
            new(0, [N(4, 6), N(4, 8), N(7, 8), N(7, 7), N(5, 7), N(5, 6)], 15f),
            new(1, [N(1, 6), N(1, 8), H(1.5f, 8), H(1.5f, 7), N(2, 7), N(2, 6)], 15f),
            new(2, [N(6, 1), N(8, 1), N(8, 3), N(7, 3), N(7, 2), N(6, 2)], 15f),
            new(3, [N(0, 0), H(2.5f, 0), H(2.5f, 1), N(3, 1), N(3, 2), N(2, 2), N(2, 1), N(0, 1)], 15f),
            new(4, [N(6, 4), N(8, 4), N(8, 6), N(7, 6), N(7, 5), N(6, 5)], 15f),
        ]),
        new(9, N(1, 7), N(1, 6),
        [
            new(0, [N(2, 6), N(2, 7), N(4, 7), N(4, 5), N(3, 5), N(3, 6)], 17f),
            new(1, [N(6, 7), N(8, 7), N(8, 8), N(5, 8), N(5, 7)], 17f),
            new(2, [N(0, 2), N(0, 4), N(2, 4), N(2, 3), N(1, 3), N(1, 2)], 17f),
            new(3, [N(5, 2), H(5, 3.5f), H(6, 3.5f), N(6, 4), N(7, 4), N(7, 3), N(6, 3), N(6, 2)], 17f),
            new(4, [N(3, 0), N(6, 0), N(6, 1), N(4, 1), N(4, 2), N(3, 2)], 17f),
        ]),
        new(10, N(7, 5), N(8, 5),
        [
            new(1, [N(8, 5), N(8, 2), N(6, 2), N(6, 3), N(7, 3), N(7, 5)], 20f),
            new(2, [N(2, 7), N(5, 7), N(5, 6), N(4, 6), N(4, 5), H(2.5f, 5), H(2.5f, 6), N(2, 6)], 20f),
            new(3, [N(0, 1), H(2.5f, 1), H(2.5f, 2), N(3, 2), N(3, 3), N(2, 3), N(2, 2), N(0, 2)], 20f),
            new(4, [N(4, 3), N(6, 3), N(6, 4), N(5, 4), N(5, 5), N(4, 5)], 20f),
        ]),
    ];
}
