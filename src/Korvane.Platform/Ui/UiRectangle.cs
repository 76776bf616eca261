using System.Numerics;

namespace Korvane.Platform.Ui;

/// <summary>A rectangle on the screen in drawable pixels, origin at the top left, Y down (as the pointer reads).</summary>
public readonly record struct ScreenRect(float X, float Y, float Width, float Height)
{
    public float Left => X;

    public float Top => Y;

    public float Right => X + Width;

    public float Bottom => Y + Height;

    public Vector2 Center => new(X + (Width * 0.5f), Y + (Height * 0.5f));

    public Vector2 Size => new(Width, Height);

    public bool Contains(Vector2 p) => p.X >= X && p.X < X + Width && p.Y >= Y && p.Y < Y + Height;

    public ScreenRect Inset(float amount) => new(X + amount, Y + amount, MathF.Max(0f, Width - (2f * amount)), MathF.Max(0f, Height - (2f * amount)));

    public override string ToString() => FormattableString.Invariant($"[{X:0.##}, {Y:0.##}, {Width:0.##}×{Height:0.##}]");
}
