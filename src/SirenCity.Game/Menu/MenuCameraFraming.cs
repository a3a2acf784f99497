using System.Numerics;
using SirenCity.Engine.Scenes;
using SirenCity.Game.Content.Scenes;

namespace SirenCity.Game.Menu;

/// <summary>
/// Pans the menu camera so the showroom car stands clear of the main menu's button column while that
/// screen is up, and centred on the other screens (weather, showroom, levels). Eases on real time.
/// </summary>
public sealed class MenuCameraFraming : Component
{
    /// <summary>How quickly the pan follows a change of screen, per second.</summary>
    private const float Sharpness = 6f;

    public Vector3 Eye;
    public Vector3 LookAt;
    /// <summary>Added to both eye and target while the main menu shows.</summary>
    public Vector3 MainMenuShift;
    /// <summary>The main menu's screen; null = always centred.</summary>
    public Func<GameObject?>? MainScreen;

    private float share = -1f;

    public override void LateUpdate()
    {
        var screen = MainScreen?.Invoke();
        float goal = screen != null && screen.ActiveInHierarchy ? 1f : 0f;
        float dt = MathF.Min(Engine.Time.UnscaledDeltaTime, 0.1f);
        share = share < 0f ? goal : share + (goal - share) * (1f - MathF.Exp(-Sharpness * dt));
        var shift = MainMenuShift * share;
        Transform.Position = Eye + shift;
        Transform.Rotation = SceneCamera.LookAt(Eye + shift, LookAt + shift);
    }
}
