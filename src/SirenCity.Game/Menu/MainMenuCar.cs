using SirenCity.Engine.Scenes;

namespace SirenCity.Game.Menu;

/// <summary>
/// The main menu's own car on the turntable: it shows while the main menu's screen is up and none of the
/// showroom's four cars is, so the main screen is never empty (after a level, after the not-enough-coins
/// dialog). The showroom shows and hides its cars as it always has; this one never stands beside them.
/// </summary>
public sealed class MainMenuCar : Component
{
    public GameObject? Car;
    public GameObject?[] ShowroomCars = [];
    /// <summary>The main menu's screen; read when checking (the menu controller sets it up later).</summary>
    public Func<GameObject?>? MainScreen;

    public override void LateUpdate()
    {
        if (Car == null) return;
        bool wanted = MainScreen?.Invoke() is { ActiveInHierarchy: true } && !AnyShowroomCarShown();
        if (Car.ActiveSelf != wanted) Car.SetActive(wanted);
    }

    private bool AnyShowroomCarShown()
    {
        foreach (var c in ShowroomCars)
            if (c is { IsAlive: true, ActiveSelf: true }) return true;
        return false;
    }
}
