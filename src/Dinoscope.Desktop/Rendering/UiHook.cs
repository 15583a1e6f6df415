namespace Dinoscope.Desktop.Rendering;

/// <summary>Where the UI is drawn after the cameras (inside the frame, in 2D).</summary>
internal sealed class UiHook
{
    public void Draw(Dinoscope.Engine.Core.World world, int width, int height) { }
    public void Unload() { }
}
