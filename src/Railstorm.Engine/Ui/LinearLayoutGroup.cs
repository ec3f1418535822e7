/*
 * Lays children out one after another along a single axis; the subclass picks that axis through
 * Vertical. PreferredSize measures the children and Arrange places them, both working on the list
 * from LayoutChildren. Arrange makes two passes: the first totals sizes and flexible weights to
 * find the free space, the second gives each child its size and slot. LayoutChildren refills one
 * list per group, so a result holds only until the next call on the same group.
 */
using System.Numerics;

namespace Railstorm.Engine.Ui;

/// <summary>Children in a row or a column with spacing; base of the horizontal and vertical groups.</summary>
public abstract class LinearLayoutGroup : LayoutGroup
{
    public float Spacing { get; set; }

    /// <summary>Set each child's size along the axis (preferred plus flexible share) instead of keeping it.</summary>
    public bool ChildControlWidth { get; set; }
    public bool ChildControlHeight { get; set; }

    /// <summary>Controlled children share the free space (along the axis) or take the whole cross size.</summary>
    public bool ChildForceExpandWidth { get; set; }
    public bool ChildForceExpandHeight { get; set; }

    public bool ReverseArrangement { get; set; }

    protected abstract bool Vertical { get; }

    public override Vector2 PreferredSize
    {
        get
        {
            var children = LayoutChildren();
            float along = 0f, across = 0f;
            for (int i = 0; i < children.Count; i++)
            {
                var s = PreferredOf(children[i]);
                along += Vertical ? s.Y : s.X;
                across = MathF.Max(across, Vertical ? s.X : s.Y);
            }
            // Gaps lie only between children: three children with spacing 10 add 20. Without the
            // check an empty group would subtract one spacing.
            if (children.Count > 1) along += Spacing * (children.Count - 1);
            return Vertical
                ? new Vector2(across + Padding.Horizontal, along + Padding.Vertical)
                : new Vector2(along + Padding.Horizontal, across + Padding.Vertical);
        }
    }

    public override void Arrange()
    {
        var children = LayoutChildren();
        int n = children.Count;
        if (n == 0) return;
        var rect = RectTransform.Rect;
        float innerAlong = Vertical ? rect.Height - Padding.Vertical : rect.Width - Padding.Horizontal;
        float innerAcross = Vertical ? rect.Width - Padding.Horizontal : rect.Height - Padding.Vertical;
        bool controlAlong = Vertical ? ChildControlHeight : ChildControlWidth;
        bool controlAcross = Vertical ? ChildControlWidth : ChildControlHeight;
        bool expandAlong = Vertical ? ChildForceExpandHeight : ChildForceExpandWidth;
        bool expandAcross = Vertical ? ChildForceExpandWidth : ChildForceExpandHeight;

        float total = Spacing * (n - 1), flexTotal = 0f;
        for (int i = 0; i < n; i++)
        {
            var child = children[i];
            var pref = controlAlong ? PreferredOf(child) : child.Size;
            total += Vertical ? pref.Y : pref.X;
            var flex = FlexibleOf(child);
            // Force expand gives each child a weight of at least 1, so children without a flexible
            // size share equally.
            flexTotal += expandAlong ? MathF.Max(1f, Vertical ? flex.Y : flex.X) : (Vertical ? flex.Y : flex.X);
        }
        // Children that overflow are not shrunk: free space stops at 0 and they run past the end.
        float free = MathF.Max(0f, innerAlong - total);
        bool distribute = controlAlong && flexTotal > 0f;
        float alignAlong = Vertical ? ChildAlignment.Vertical() : ChildAlignment.Horizontal();
        float alignAcross = Vertical ? ChildAlignment.Horizontal() : ChildAlignment.Vertical();
        // Distributing uses up the free space, so placing starts at 0; otherwise alignment shifts
        // the whole run.
        float pos = distribute ? 0f : free * alignAlong;

        for (int k = 0; k < n; k++)
        {
            // Reversing changes only which child gets which slot; positions still grow from the
            // left or top.
            var child = children[ReverseArrangement ? n - 1 - k : k];
            var current = child.Size;
            var pref = PreferredOf(child);
            float sizeAlong = controlAlong ? (Vertical ? pref.Y : pref.X) : (Vertical ? current.Y : current.X);
            if (distribute)
            {
                var flex = FlexibleOf(child);
                float share = expandAlong ? MathF.Max(1f, Vertical ? flex.Y : flex.X) : (Vertical ? flex.Y : flex.X);
                // The weight must match the first pass, or the shares would not add up to the free
                // space. With 60 free and weights 1 and 2, the children gain 20 and 40.
                sizeAlong += free * share / flexTotal;
            }
            float sizeAcross = controlAcross
                ? (expandAcross ? innerAcross : MathF.Min(innerAcross, Vertical ? pref.X : pref.Y))
                : (Vertical ? current.X : current.Y);
            // Negative when an uncontrolled child is larger than the inner size: inner 100, child
            // 140 and factor 0.5 give -20, an equal overhang on both sides.
            float offAcross = (innerAcross - sizeAcross) * alignAcross;
            if (Vertical) Place(child, Padding.Left + offAcross, Padding.Top + pos, sizeAcross, sizeAlong);
            else Place(child, Padding.Left + pos, Padding.Top + offAcross, sizeAlong, sizeAcross);
            pos += sizeAlong + Spacing;
        }
    }
}
