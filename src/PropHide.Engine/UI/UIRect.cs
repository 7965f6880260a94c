/*
 * Derives corners and centre from a stored corner and size; Contains counts points on all four
 * edges as inside, so touching rectangles share theirs.
 */
using System.Numerics;

namespace PropHide.Engine;

/// <summary>An axis-aligned rectangle in canvas units (origin bottom-left).</summary>
public readonly record struct UIRect(float x, float y, float width, float height)
{
    public Vector2 min => new(x, y);
    public Vector2 max => new(x + width, y + height);
    public Vector2 center => new(x + width / 2f, y + height / 2f);
    public bool Contains(Vector2 p) => p.X >= x && p.X <= x + width && p.Y >= y && p.Y <= y + height;
}
