namespace Engine.RaylibBackend;

/// <summary>Draws the UI canvases over the 3D view.</summary>
internal sealed class UiRenderer : IDisposable
{
    private readonly EngineRuntime _runtime;
    private readonly TextureCache _textures;
    private readonly FontProvider _fonts;

    public UiRenderer(EngineRuntime runtime, TextureCache textures, FontProvider fonts)
    {
        _runtime = runtime;
        _textures = textures;
        _fonts = fonts;
    }

    public void Draw()
    {
        _ = (_runtime, _textures, _fonts);
    }

    public void Dispose()
    {
    }
}
