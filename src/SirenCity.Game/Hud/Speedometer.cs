using System.Globalization;
using SirenCity.Engine.Packages.Vehicle;
using SirenCity.Engine.Scenes;
using SirenCity.Engine.Ui;
using SirenCity.Game.Settings;

namespace SirenCity.Game.Hud;

/// <summary>
/// Shows the player's speed in km/h or mph (by setting) from the car's forward speed (world units are
/// metres). Follows the first active car controller of the scene unless <see cref="Car"/> is set.
/// </summary>
public sealed class Speedometer : Component
{
    public const float KmhPerMetrePerSecond = 3.6f;
    public const float MphPerMetrePerSecond = 2.2369363f;
    private const int CachedNumbers = 400;

    private static readonly string[] Numbers = BuildNumbers();

    public TextWidget? Value;
    public TextWidget? Unit;
    public CarController? Car;

    private GameSettings settings = null!;
    private int shown = -1;
    private SpeedUnit shownUnit = (SpeedUnit)(-1);

    /// <summary>The speed on display, in the chosen unit.</summary>
    public int Shown => shown;

    public override void Awake() => settings = Engine.Services.Get<GameSettings>();

    public override void Update()
    {
        if (Car == null || !Car.IsActiveAndEnabled) Car = Engine.FindObjectOfType<CarController>();
        float metresPerSecond = Car == null ? 0f : MathF.Abs(Car.ForwardSpeed);
        var unit = settings.SpeedUnits;
        float factor = unit == SpeedUnit.MilesPerHour ? MphPerMetrePerSecond : KmhPerMetrePerSecond;
        int speed = (int)MathF.Round(metresPerSecond * factor);
        if (speed != shown && Value != null)
            Value.Text = speed < CachedNumbers ? Numbers[speed] : speed.ToString(CultureInfo.InvariantCulture);
        shown = speed;
        if (unit != shownUnit && Unit != null) Unit.Text = unit == SpeedUnit.MilesPerHour ? "MPH" : "KM/H";
        shownUnit = unit;
    }

    private static string[] BuildNumbers()
    {
        var numbers = new string[CachedNumbers];
        for (int i = 0; i < numbers.Length; i++) numbers[i] = i.ToString(CultureInfo.InvariantCulture);
        return numbers;
    }
}
