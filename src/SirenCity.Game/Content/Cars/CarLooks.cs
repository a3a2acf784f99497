using SirenCity.Engine.Rendering;
using SirenCity.Game.Progress;

namespace SirenCity.Game.Content.Cars;

/// <summary>The four police cars, the five fleeing cars and the civilian cars of the traffic.</summary>
public static class CarLooks
{
    /// <summary>Police cars 1 to 4, by number − 1.</summary>
    public static readonly IReadOnlyList<CarLook> Police =
    [
        new("Patrol", CarShape.Sedan, 4.8f, 1.9f, 0.72f, 0.5f, 0.36f, new Rgba(24, 26, 30), new Rgba(236, 236, 236), DoorPanels: true),
        new("Interceptor", CarShape.Coupe, 4.6f, 1.95f, 0.6f, 0.44f, 0.36f, new Rgba(236, 238, 242), new Rgba(28, 74, 190), Stripe: true, Spoiler: true),
        new("Ranger", CarShape.Suv, 4.9f, 2.0f, 0.9f, 0.62f, 0.42f, new Rgba(26, 40, 78), new Rgba(236, 236, 236), DoorPanels: true, BullBar: true),
        new("Highway", CarShape.Muscle, 5.0f, 1.98f, 0.66f, 0.46f, 0.38f, new Rgba(196, 198, 204), new Rgba(250, 196, 20), Stripe: true),
    ];

    /// <summary>Display names of the police cars in the showroom.</summary>
    public static readonly IReadOnlyList<string> PoliceTitles = ["PATROL", "INTERCEPTOR", "RANGER", "HIGHWAY"];

    /// <summary>The fleeing cars 1 to 5 of a level, by number − 1, named as in <see cref="GameCatalogue.TargetCarNames"/>.</summary>
    public static readonly IReadOnlyList<CarLook> Fleeing =
    [
        new(GameCatalogue.TargetCarNames[0], CarShape.Sedan, 4.6f, 1.85f, 0.7f, 0.5f, 0.35f, new Rgba(196, 28, 32), new Rgba(40, 40, 44)),
        new(GameCatalogue.TargetCarNames[1], CarShape.Hatch, 3.9f, 1.75f, 0.74f, 0.56f, 0.33f, new Rgba(244, 200, 30), new Rgba(30, 30, 30)),
        new(GameCatalogue.TargetCarNames[2], CarShape.Coupe, 4.5f, 1.85f, 0.58f, 0.44f, 0.35f, new Rgba(112, 44, 170), new Rgba(230, 230, 240), Stripe: true, Spoiler: true),
        new(GameCatalogue.TargetCarNames[3], CarShape.Pickup, 5.1f, 2.0f, 0.92f, 0.62f, 0.42f, new Rgba(44, 92, 52), new Rgba(40, 40, 40), BullBar: true),
        new(GameCatalogue.TargetCarNames[4], CarShape.Muscle, 4.9f, 1.95f, 0.66f, 0.46f, 0.37f, new Rgba(236, 108, 20), new Rgba(20, 20, 20), Stripe: true),
    ];

    /// <summary>Everyday cars in plain paint: the city's traffic.</summary>
    public static readonly IReadOnlyList<CarLook> Civilian =
    [
        new("CivilianSedanWhite", CarShape.Sedan, 4.6f, 1.82f, 0.7f, 0.5f, 0.34f, new Rgba(226, 226, 222), new Rgba(60, 62, 66)),
        new("CivilianHatchBlue", CarShape.Hatch, 3.9f, 1.72f, 0.74f, 0.56f, 0.32f, new Rgba(70, 110, 170), new Rgba(40, 40, 44)),
        new("CivilianSuvGrey", CarShape.Suv, 4.8f, 1.95f, 0.88f, 0.6f, 0.4f, new Rgba(120, 124, 130), new Rgba(50, 50, 54)),
        new("CivilianSedanGreen", CarShape.Sedan, 4.6f, 1.82f, 0.7f, 0.5f, 0.34f, new Rgba(90, 130, 110), new Rgba(40, 40, 44)),
        new("CivilianHatchCream", CarShape.Hatch, 3.9f, 1.72f, 0.74f, 0.56f, 0.32f, new Rgba(222, 208, 170), new Rgba(60, 50, 40)),
        new("CivilianPickupBrown", CarShape.Pickup, 5.0f, 1.96f, 0.9f, 0.6f, 0.4f, new Rgba(128, 92, 64), new Rgba(40, 40, 40)),
        new("CivilianSedanBlack", CarShape.Sedan, 4.6f, 1.82f, 0.7f, 0.5f, 0.34f, new Rgba(34, 36, 40), new Rgba(150, 150, 156)),
        new("CivilianSuvNavy", CarShape.Suv, 4.8f, 1.95f, 0.88f, 0.6f, 0.4f, new Rgba(40, 54, 92), new Rgba(200, 200, 204)),
    ];
}
