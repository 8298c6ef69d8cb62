using Engine;

namespace Game.Village.Editor;

/// <summary>The cell grid and the ground of the village maps.</summary>
public sealed partial class MapCreator : Component
{
    /// <summary>Measures the ground and builds the cell table; called once when the scene context is created.</summary>
    public void InitialStart() => OnInitialStart();

    /// <summary>Tells the grid which map is shown and gives the ground that map's look.</summary>
    public void SetBGMap(int indexMap) => OnSetBGMap(indexMap);

    partial void OnInitialStart();

    partial void OnSetBGMap(int indexMap);
}
