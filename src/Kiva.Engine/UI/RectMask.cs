namespace Kiva.Engine.UI;

/// <summary>Clips the drawing and the pointer hits of everything below its object to its rectangle (scroll viewports).</summary>
public sealed class RectMask : UIBehaviour
{
}
