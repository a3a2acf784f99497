namespace SirenCity.Engine.Scenes;

/// <summary>What a component learns of a contact that began: the object on the other side.</summary>
public readonly record struct Collision(GameObject GameObject)
{
    public string Tag => GameObject.Tag;
    public string Name => GameObject.Name;
}
