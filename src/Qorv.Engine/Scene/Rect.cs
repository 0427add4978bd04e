/*
 * Keeps a rectangle as one corner plus a size and derives the far edges, centre and hit tests from
 * those four floats on every call. Writing X or Y therefore moves the whole rectangle without
 * resizing it. For Skia, y is negated and the edges swap: Y 2 with Height 3 becomes top -5, bottom
 * -2.
 */
using System.Numerics;
using SkiaSharp;

namespace Qorv.Engine;

/// <summary>An axis-aligned rectangle in a y-up space (X, Y is the bottom-left corner).</summary>
public struct Rect : IEquatable<Rect>
{
    public float X;
    public float Y;
    public float Width;
    public float Height;

    public Rect(float x, float y, float width, float height)
    {
        X = x; Y = y; Width = width; Height = height;
    }

    public Rect(Vector2 position, Vector2 size) : this(position.X, position.Y, size.X, size.Y) { }

    /// <summary>
    /// Corners are subtracted, not sorted: (2, 3, 5, 7) gives width 3 and height 4, while swapped
    /// corners give negative sizes.
    /// </summary>
    public static Rect MinMax(float xMin, float yMin, float xMax, float yMax) => new(xMin, yMin, xMax - xMin, yMax - yMin);

    public readonly float XMin => X;
    public readonly float YMin => Y;
    public readonly float XMax => X + Width;
    public readonly float YMax => Y + Height;
    public readonly Vector2 Min => new(X, Y);
    public readonly Vector2 Max => new(X + Width, Y + Height);
    public readonly Vector2 Position => new(X, Y);
    public readonly Vector2 Size => new(Width, Height);
    public readonly Vector2 Center => new(X + Width * 0.5f, Y + Height * 0.5f);

    /// <summary>
    /// All four edges count as inside, so a point on a border shared by two rectangles is in both.
    /// </summary>
    public readonly bool Contains(Vector2 p) => p.X >= X && p.X <= X + Width && p.Y >= Y && p.Y <= Y + Height;

    /// <summary>
    /// Strict comparisons mean rectangles that only touch do not overlap: x spans 0–10 and 10–20
    /// give false.
    /// </summary>
    public readonly bool Overlaps(Rect o) => o.XMax > XMin && o.XMin < XMax && o.YMax > YMin && o.YMin < YMax;

    /// <summary>The same rectangle in a y-down space (Skia's local drawing space).</summary>
    public readonly SKRect ToSKRectFlipped() => new(X, -(Y + Height), X + Width, -Y);

    /// <summary>
    /// Exact float comparison without tolerance; a NaN field makes a rectangle unequal even to
    /// itself.
    /// </summary>
    public bool Equals(Rect o) => X == o.X && Y == o.Y && Width == o.Width && Height == o.Height;
    public override bool Equals(object? obj) => obj is Rect r && Equals(r);
    public override int GetHashCode() => HashCode.Combine(X, Y, Width, Height);
    public static bool operator ==(Rect a, Rect b) => a.Equals(b);
    public static bool operator !=(Rect a, Rect b) => !a.Equals(b);
    public override string ToString() => $"(x:{X}, y:{Y}, w:{Width}, h:{Height})";
}

public enum RectAxis { Horizontal = 0, Vertical = 1 }

public enum RectEdge { Left = 0, Right = 1, Top = 2, Bottom = 3 }
