using Engine;
using Color = Engine.Color;

namespace Game.Village.Editor;

/// <summary>The colours of the four move arrows: normal on a free spot, prohibited on a taken one.</summary>
public sealed class ArrowBuildingScript : Component
{
    public SpriteRenderer?[] arrowMaterials = [];
    public Color[] normalColor = [];
    public Color[] prohibitColor = [];

    public void SetNormalColor() => Paint(normalColor);

    public void SetProhibitColor() => Paint(prohibitColor);

    private void Paint(Color[] colors)
    {
        for (var i = 0; i < arrowMaterials.Length && i < colors.Length; i++)
        {
            if (arrowMaterials[i] is { } arrow)
            {
                arrow.Color = colors[i];
            }
        }
    }
}
