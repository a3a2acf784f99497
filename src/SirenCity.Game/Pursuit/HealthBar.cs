using System.Numerics;
using SirenCity.Engine.Scenes;

namespace SirenCity.Game.Pursuit;

/// <summary>
/// What the vehicle health bars share: a bar object whose local scale x is its width, shrunk and
/// shifted left on counted collisions, and the explosion once it is empty.
/// </summary>
public abstract class HealthBar : Component
{
    /// <summary>Scale of an emptied bar: with y and z at 0 it no longer shows.</summary>
    public static readonly Vector3 CollapsedScale = new(-0.0009687036f, 0f, 0f);

    /// <summary>The bar.</summary>
    public GameObject? health;
    /// <summary>Explosion copied at the vehicle when the bar is empty.</summary>
    public Template? Blast;

    /// <summary>
    /// One counted hit. The bar is not reset afterwards, so every hit while the vehicle is already
    /// exploding finds it empty again and explodes once more.
    /// </summary>
    protected void Hit(float scaleStep, float positionStep, double emptyAt, float destroyDelay)
    {
        if (health == null) return;
        var bar = health.Transform;
        bar.LocalScale -= new Vector3(scaleStep, 0f, 0f);
        bar.LocalPosition -= new Vector3(positionStep, 0f, 0f);
        if ((double)bar.LocalPosition.X <= emptyAt) Explode(destroyDelay);
    }

    /// <summary>
    /// Shows the bar empty, for a car that is caught or dead: nothing else happens (its wreck or death
    /// goes on as ever). Later hits still count, but they only move the bar's x, so it stays hidden.
    /// </summary>
    public void ShowEmpty()
    {
        if (health != null) health.Transform.LocalScale = CollapsedScale;
    }

    private void Explode(float destroyDelay)
    {
        health!.Transform.LocalScale = CollapsedScale;
        if (Blast != null) Engine.Instantiate(Blast, Transform.Position, Transform.Rotation);
        Engine.Destroy(GameObject, destroyDelay);
    }
}
