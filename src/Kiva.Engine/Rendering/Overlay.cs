using System.Numerics;

namespace Kiva.Engine;

/// <summary>
/// One 2D drawing step in screen pixels with the origin at the bottom left; rectangles are given by their
/// bottom-left corner.
/// </summary>
public abstract record OverlayCommand;

public sealed record OverlayRect(Rect Rect, Color Color, float CornerRadius = 0f) : OverlayCommand;

public sealed record OverlayRectOutline(Rect Rect, Color Color, float Thickness, float CornerRadius = 0f) : OverlayCommand;

public sealed record OverlayCircle(Vector2 Center, float Radius, Color Color) : OverlayCommand;

public sealed record OverlayLine(Vector2 From, Vector2 To, float Thickness, Color Color) : OverlayCommand;

/// <summary>A texture drawn into <paramref name="Rect"/>; <paramref name="Uv"/> picks the part of it (0..1, v up).</summary>
public sealed record OverlayImage(Texture Texture, Rect Rect, Rect Uv, Color Tint, float RotationDegrees = 0f) : OverlayCommand;

/// <summary>
/// Triangles in screen pixels, three vertices each, with texture coordinates (v up) into
/// <paramref name="Texture"/>, or untextured when it is null; every vertex takes <paramref name="Color"/>.
/// </summary>
public sealed record OverlayTriangles(Texture? Texture, Vector2[] Positions, Vector2[] Uvs, Color Color) : OverlayCommand;

/// <summary>One line of text whose top-left corner is at <paramref name="TopLeft"/>.</summary>
public sealed record OverlayText(Font Font, string Text, Vector2 TopLeft, float Size, Color Color, float Spacing = 0f) : OverlayCommand;

/// <summary>Restricts what follows to a rectangle until the matching <see cref="OverlayClipPop"/>.</summary>
public sealed record OverlayClipPush(Rect Rect) : OverlayCommand;

public sealed record OverlayClipPop : OverlayCommand
{
    public static readonly OverlayClipPop Instance = new();
}

/// <summary>The 2D drawing of one frame, in order.</summary>
public sealed class OverlayList
{
    private readonly List<OverlayCommand> commands = new();

    public IReadOnlyList<OverlayCommand> Commands => commands;

    public void Add(OverlayCommand command) => commands.Add(command);

    public void Clear() => commands.Clear();
}

/// <summary>
/// Something that draws 2D on top of a camera's picture (or on top of everything when
/// <see cref="OverlayCamera"/> is null), in order of <see cref="OverlayOrder"/>.
/// </summary>
public interface IOverlayDrawer
{
    Camera? OverlayCamera { get; }
    int OverlayOrder { get; }
    void DrawOverlay(OverlayList list);
}
