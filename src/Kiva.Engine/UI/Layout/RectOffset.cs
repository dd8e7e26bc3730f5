namespace Kiva.Engine.UI;

/// <summary>Margins inside a layout group's rectangle.</summary>
public record struct RectOffset(int Left, int Right, int Top, int Bottom)
{
    public int Horizontal => Left + Right;

    public int Vertical => Top + Bottom;
}
