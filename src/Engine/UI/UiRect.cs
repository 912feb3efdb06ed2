using System.Numerics;

namespace AirtimeRush.Engine;

/// <summary>
/// Where a UI element sits inside its parent, in reference pixels of the canvas (1280×720 by default).
/// UI space has its origin at the top-left, x to the right and y <b>downwards</b>, so an anchor or
/// pivot of (0, 0) is the top-left corner and (1, 1) the bottom-right one.
///
/// The anchors mark a region of the parent rect (as fractions of it). The element's size is that
/// region's size plus <see cref="SizeDelta"/>; its <see cref="Pivot"/> is placed at the matching point
/// of the anchor region, moved by <see cref="AnchoredPosition"/>. The object's transform adds to
/// this: its local position (x, y in the same axes) moves the element, and its local scale scales
/// it and its children about the pivot, so animations and slide-ins that move or scale a panel's
/// transform work on UI too.
/// </summary>
public sealed class UiRect : Component
{
    public Vector2 AnchorMin { get; set; } = new(0.5f, 0.5f);

    public Vector2 AnchorMax { get; set; } = new(0.5f, 0.5f);

    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);

    public Vector2 AnchoredPosition { get; set; }

    public Vector2 SizeDelta { get; set; } = new(100, 100);

    /// <summary>The element's rect in its parent's reference units, from the last layout.</summary>
    public Rect LocalRect { get; internal set; }

    /// <summary>The element's rect in window pixels, from the last layout.</summary>
    public Rect ScreenRect { get; internal set; }

    /// <summary>Window pixels per reference pixel here (canvas scale times the transforms' scales).</summary>
    public Vector2 ScreenScale { get; internal set; } = Vector2.One;

    internal Vector2 ScreenOffset;

    /// <summary>Top-left corner offset from the anchor region's top-left corner.</summary>
    public Vector2 OffsetMin
    {
        get => AnchoredPosition - SizeDelta * Pivot;
        set
        {
            var offsetMax = OffsetMax;
            SizeDelta = offsetMax - value;
            AnchoredPosition = value + SizeDelta * Pivot;
        }
    }

    /// <summary>Bottom-right corner offset from the anchor region's bottom-right corner.</summary>
    public Vector2 OffsetMax
    {
        get => AnchoredPosition + SizeDelta * (Vector2.One - Pivot);
        set
        {
            var offsetMin = OffsetMin;
            SizeDelta = value - offsetMin;
            AnchoredPosition = offsetMin + SizeDelta * Pivot;
        }
    }

    /// <summary>Fills the parent, inset by the given margins (reference pixels).</summary>
    public UiRect Stretch(float left = 0, float top = 0, float right = 0, float bottom = 0)
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        Pivot = new(0.5f, 0.5f);
        SizeDelta = new(-(left + right), -(top + bottom));
        AnchoredPosition = new((left - right) * 0.5f, (top - bottom) * 0.5f);
        return this;
    }

    /// <summary>A fixed-size element whose pivot and anchor are the same point of the parent (e.g. (1, 0) = top-right).</summary>
    public UiRect Place(Vector2 anchorAndPivot, Vector2 position, Vector2 size)
    {
        AnchorMin = AnchorMax = Pivot = anchorAndPivot;
        AnchoredPosition = position;
        SizeDelta = size;
        return this;
    }

    /// <summary>This element's rect inside <paramref name="parent"/> (both in the parent's reference units).</summary>
    public Rect ComputeLocalRect(Rect parent)
    {
        var anchorMinPt = parent.Min + AnchorMin * parent.Size;
        var anchorMaxPt = parent.Min + AnchorMax * parent.Size;
        var size = (anchorMaxPt - anchorMinPt) + SizeDelta;
        var lp = Object.Transform.LocalPosition;
        var pivotPt = Vector2.Lerp(anchorMinPt, anchorMaxPt, Pivot) + AnchoredPosition + new Vector2(lp.X, lp.Y);
        var min = pivotPt - Pivot * size;
        return new Rect(min.X, min.Y, size.X, size.Y);
    }

    /// <summary>
    /// Lays this element out under a parent whose reference units map to pixels as
    /// pixel = offset + scale × unit.
    /// </summary>
    internal void Layout(Rect parentLocal, Vector2 parentScale, Vector2 parentOffset)
    {
        var local = ComputeLocalRect(parentLocal);
        LocalRect = local;
        var ls = Object.Transform.LocalScale;
        var s = new Vector2(ls.X, ls.Y);
        var pivotPt = local.Min + Pivot * local.Size;
        ScreenScale = parentScale * s;
        ScreenOffset = parentOffset + parentScale * pivotPt * (Vector2.One - s);
        var a = ScreenOffset + ScreenScale * local.Min;
        var b = ScreenOffset + ScreenScale * local.Max;
        ScreenRect = Rect.FromMinMax(Vector2.Min(a, b), Vector2.Max(a, b));
    }
}
