using SirenCity.Engine.Rendering;
using SirenCity.Engine.Scenes;
using SirenCity.Engine.Ui;
using SirenCity.Game.Level;
using SirenCity.Game.Mission;
using SirenCity.Game.Settings;

namespace SirenCity.Game.Hud;

/// <summary>
/// Builds the level's HUD under a canvas: speedometer, targets left, the edge arrow to the nearest target
/// and the coin pop (group "Hud"), and on object "HudSystems" the behaviours that go with play: minimap
/// setting, pause on focus loss and pad unplug, the driving cursor, the player's key and pad bindings on the
/// cars and camera, and the HUD's own show/hide.
/// </summary>
public static class HudBuilder
{
    /// <param name="minimapParts">Objects that belong to the minimap besides the mission's map (its frame …), hidden with it by setting.</param>
    public static HudSystems Build(GameObject canvas, GameManager? manager, GamePlayScript? mission,
        SettingsScreen? settingsScreen = null, params GameObject?[] minimapParts)
    {
        var hud = canvas.CreateChild("Hud");
        // The whole screen, so what is on it keeps to the window's corners and edges.
        hud.AddComponent(new PanelWidget { Rect = new UiRect(0, 0, UiSystem.ReferenceWidth, UiSystem.ReferenceHeight), Color = Rgba.Transparent, CornerRadius = 0 });

        var speedPanel = Panel(hud, "SpeedPanel", new UiRect(560, 600, 160, 84), UiAnchor.Bottom);
        var speedValue = Text(speedPanel, "SpeedValue", new UiRect(0, 4, 160, 52), "0", 46, SettingsStyle.Text, bold: true);
        var speedUnit = Text(speedPanel, "SpeedUnit", new UiRect(0, 54, 160, 24), "KM/H", 18, SettingsStyle.SubText);

        // In the left column under the clock, coins and pause: the top middle is where the banner ad goes.
        var targetsPanel = Panel(hud, "TargetsPanel", new UiRect(20, 238, 230, 44), UiAnchor.TopLeft);
        var targetsText = Text(targetsPanel, "TargetsLeft", new UiRect(0, 8, 230, 30), "", 22, SettingsStyle.Gold, bold: true);

        var arrowObject = hud.CreateChild("TargetArrow");
        var arrow = arrowObject.AddComponent(new ImageWidget { Rect = new UiRect(0, 0, 64, 64), Sprite = ArrowSprites.All[0], Anchor = UiAnchor.TopLeft });
        arrowObject.SetActive(false);
        var distanceObject = hud.CreateChild("TargetDistance");
        var distance = distanceObject.AddComponent(new TextWidget
        {
            Rect = new UiRect(0, 0, 100, 24), Text = "", FontSize = 20, Bold = true, Shadow = true,
            Color = SettingsStyle.Gold, Align = TextAlign.Center, Anchor = UiAnchor.TopLeft,
        });
        distanceObject.SetActive(false);

        var popObject = hud.CreateChild("CoinPop");
        var pop = popObject.AddComponent(new TextWidget
        {
            Rect = new UiRect(262, 100, 180, 40), Text = "", FontSize = 32, Bold = true, Shadow = true,
            Color = SettingsStyle.Gold, Align = TextAlign.Left, Anchor = UiAnchor.TopLeft,
        });

        // The behaviours live apart from the widgets, so hiding the HUD never stops them.
        var systemsObject = canvas.Scene.Create("HudSystems");
        var targets = systemsObject.AddComponent(new LevelTargets());
        systemsObject.AddComponent(new Speedometer { Value = speedValue, Unit = speedUnit });
        systemsObject.AddComponent(new TargetsLeftCounter { Targets = targets, Mission = mission, Text = targetsText });
        systemsObject.AddComponent(new TargetArrow { Targets = targets, Arrow = arrow, DistanceLabel = distance, Mission = mission, Map = mission?.playerMap });
        systemsObject.AddComponent(new CoinPop { Text = pop });
        systemsObject.AddComponent(new FullMapFraming { Map = mission?.playerMap, Targets = targets });
        systemsObject.AddComponent(new MinimapVisibility { Manager = manager, Maps = [mission?.playerMap?.GameObject, .. minimapParts] });
        systemsObject.AddComponent(new LevelHold { Manager = manager });
        systemsObject.AddComponent(new LevelPauseGuard { Manager = manager, Mission = mission, Settings = settingsScreen });
        systemsObject.AddComponent(new DrivingCursor());
        systemsObject.AddComponent(new DrivingFocus { Manager = manager, Mission = mission });
        systemsObject.AddComponent(new DriveControls { Mission = mission });
        systemsObject.AddComponent(new HudVisibility { Widgets = hud, Manager = manager, Mission = mission });
        return systemsObject.AddComponent(new HudSystems { Widgets = hud });
    }

    private static GameObject Panel(GameObject parent, string name, UiRect rect, UiAnchor anchor)
    {
        var o = parent.CreateChild(name);
        o.AddComponent(new PanelWidget { Rect = rect, Color = SettingsStyle.Card, CornerRadius = 14, Outline = SettingsStyle.Outline, Anchor = anchor });
        return o;
    }

    private static TextWidget Text(GameObject parent, string name, UiRect rect, string text, float size, Rgba color, bool bold = false) =>
        parent.CreateChild(name).AddComponent(new TextWidget { Rect = rect, Text = text, FontSize = size, Color = color, Align = TextAlign.Center, Bold = bold, Shadow = true });
}
