using Engine;
using Color = Engine.Color;

namespace Game.Village.Editor;

/// <summary>The look of a flat ground tile: a colour over a picture. Tiles are compared by what they show.</summary>
public sealed class GroundMaterial
{
    public GroundMaterial(string name, Color color, Sprite? texture)
    {
        Name = name;
        Color = color;
        Texture = texture;
    }

    public string Name { get; }

    public Color Color { get; }

    public Sprite? Texture { get; }

    public void ApplyTo(SceneObject tile)
    {
        var mesh = tile.GetComponent<MeshRenderer>();
        if (mesh != null)
        {
            mesh.Color = Color;
            mesh.Texture = Texture;
        }
    }

    /// <summary>The tile shows this material now.</summary>
    public bool IsOn(SceneObject tile) =>
        tile.GetComponent<MeshRenderer>() is { } mesh && mesh.Color == Color && ReferenceEquals(mesh.Texture, Texture);

    public override string ToString() => Name;
}
