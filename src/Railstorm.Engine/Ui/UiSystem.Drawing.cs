/*
 * Turns the canvas hierarchy into hit-test targets, laid-out rects and a draw list. Each pass
 * depends on SortCanvases, which fills _sorted with live root canvases from bottom to top, and
 * then recurses from a canvas into its children, passing alpha or clip state down by value.
 * BuildDrawList lays out first by itself, while CollectTargets relies on its caller having done
 * so. HitTest reads the _targets list that CollectTargets filled last. The working lists are
 * fields reused between calls, so their contents last only until the next pass.
 */
using System.Numerics;

namespace Railstorm.Engine.Ui;

// Hit testing against what is drawn, the layout pass after LateUpdate, and the draw list.
public sealed partial class UiSystem
{
    // ---- hit testing ------------------------------------------------------------------------

    private void CollectTargets()
    {
        _targets.Clear();
        SortCanvases();
        for (int i = 0; i < _sorted.Count; i++)
        {
            var canvas = _sorted[i];
            if (!canvas.IsActiveAndEnabled || canvas.RenderMode == CanvasRenderMode.WorldSpace) continue;
            canvas.UpdateGeometry();
            CollectTargets(canvas.Transform, false, default);
        }
    }

    /// <summary>
    /// The clip arguments are copies, so a mask narrows its own object and subtree while siblings
    /// keep the parent's clip. While clipped is false, the clip rect carries no meaning.
    /// </summary>
    private void CollectTargets(Transform t, bool clipped, Rect clip)
    {
        var go = t.GameObject;
        if (!go.ActiveInHierarchy) return;
        var components = go.Components;
        for (int i = 0; i < components.Count; i++)
        {
            // Leaves before anything is added, so the whole subtree lets pointers through, and a
            // nested group that blocks raycasts cannot bring part of it back.
            if (components[i] is CanvasGroup group && group.IsActiveAndEnabled && !group.BlocksRaycasts) return;
        }
        // Masks get their own loop ahead of the graphics, so a mask also clips graphics on its own
        // object, whatever the component order.
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is RectMask2D mask && mask.IsActiveAndEnabled)
            {
                var bounds = mask.RectTransform.WorldBounds();
                clip = clipped ? Rect.Intersect(clip, bounds) : bounds;
                clipped = true;
            }
        }
        for (int i = 0; i < components.Count; i++)
        {
            // Parents are added before children and lower canvases before higher ones, the order
            // HitTest depends on.
            if (components[i] is Graphic g && g.RaycastTarget && g.IsActiveAndEnabled) _targets.Add(new RaycastEntry(g, clipped, clip));
        }
        for (int i = 0; i < t.ChildCount; i++) CollectTargets(t.GetChild(i), clipped, clip);
    }

    /// <summary>
    /// Scans from the end, so the graphic added last, the topmost, wins. The active check is
    /// repeated because one target list serves a whole batch of input, and a handler may have
    /// disabled a graphic since it was collected.
    /// </summary>
    private Graphic? HitTest(Vector2 world)
    {
        for (int i = _targets.Count - 1; i >= 0; i--)
        {
            var entry = _targets[i];
            if (entry.Clipped && !entry.Clip.Contains(world)) continue;
            var g = entry.Graphic;
            if (!g.IsActiveAndEnabled) continue;
            if (g.Raycast(world)) return g;
        }
        return null;
    }

    /// <summary>
    /// Rebuilds _sorted by insertion. Sort orders 5, 1, 5 with serials 1, 2, 3 become serials 2, 1,
    /// 3: the second canvas moves ahead of the first, and the third stays behind its equal.
    /// </summary>
    private void SortCanvases()
    {
        _sorted.Clear();
        for (int i = 0; i < _canvases.Count; i++)
        {
            var c = _canvases[i];
            if (!c.IsAlive() || !c.IsRootCanvas) continue;
            int at = _sorted.Count;
            _sorted.Add(c);
            while (at > 0 && Before(c, _sorted[at - 1]))
            {
                _sorted[at] = _sorted[at - 1];
                at--;
            }
            _sorted[at] = c;
        }

        // Equal sort orders fall back to EnableSerial, so the canvas with the higher serial lies
        // on top.
        static bool Before(Canvas a, Canvas b) => a.SortOrder < b.SortOrder || (a.SortOrder == b.SortOrder && a.EnableSerial < b.EnableSerial);
    }

    // ---- layout -----------------------------------------------------------------------------

    protected override void OnLateFrame()
    {
        if (LayoutOnDemand) _layoutStale = true;
        else LayoutAll();
    }

    /// <summary>
    /// Set when a late frame skipped its layout and cleared by LayoutAll, so several EnsureLayout
    /// calls within one frame cost a single pass.
    /// </summary>
    private bool _layoutStale;

    /// <summary>
    /// Lay out only when something needs the result (the draw list, input, hit tests, snapshots) instead of after
    /// every LateUpdate: for runs that draw nothing, where nobody looks at the interface between taps.
    /// </summary>
    public bool LayoutOnDemand { get; set; }

    /// <summary>Lays out now if a frame went by without it (<see cref="LayoutOnDemand"/>).</summary>
    internal void EnsureLayout()
    {
        if (_layoutStale) LayoutAll();
    }

    /// <summary>Follows the window size and runs size fitters and layout groups, parents before children.</summary>
    public void LayoutAll()
    {
        _layoutStale = false;
        // Reparenting further up leaves no trace in a rect; a pass starts from fresh sizes.
        RectTransform.InvalidateAll();
        SortCanvases();
        for (int i = 0; i < _sorted.Count; i++)
        {
            var canvas = _sorted[i];
            // World-space canvases are laid out here as well, because EmitWorldCanvases draws them
            // from the same rects.
            if (!canvas.IsActiveAndEnabled) continue;
            canvas.UpdateGeometry();
            Layout(canvas.Transform);
        }
    }

    /// <summary>
    /// The steps run in separate loops so that component order does not matter: the rect syncs,
    /// fitters apply, then groups arrange. Children come last because the fitter and group above
    /// them may have changed the space they are given.
    /// </summary>
    private static void Layout(Transform t)
    {
        var go = t.GameObject;
        if (!go.ActiveInHierarchy) return;
        var components = go.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is RectTransform rt) rt.Sync();
        }
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is ContentSizeFitter fitter && fitter.IsActiveAndEnabled) fitter.Apply();
        }
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is LayoutGroup group && group.IsActiveAndEnabled) group.Arrange();
        }
        for (int i = 0; i < t.ChildCount; i++) Layout(t.GetChild(i));
    }

    // ---- drawing ----------------------------------------------------------------------------

    /// <summary>Lays out and emits every active canvas, bottom to top. The list is reused by the next call.</summary>
    public UiDrawList BuildDrawList()
    {
        LayoutAll();
        _drawList.Clear();
        int height = Runtime.Screen.Height;
        // Converts y up to y down: with a height of 720, y = 100 becomes -100 and then 620.
        var flip = Matrix4x4.CreateScale(1f, -1f, 1f) * Matrix4x4.CreateTranslation(0f, height, 0f);
        // Emitted first, so world canvases end up beneath the screen-space ones.
        EmitWorldCanvases(height, flip);
        for (int i = 0; i < _sorted.Count; i++)
        {
            var canvas = _sorted[i];
            if (!canvas.IsActiveAndEnabled || canvas.RenderMode == CanvasRenderMode.WorldSpace) continue;
            Emit(canvas.Transform, 1f, false, default, flip, null);
        }
        return _drawList;
    }

    // Nearest camera depth at which a world canvas still draws; nearer ones (or behind) are skipped whole.
    private const float WorldCanvasNearDepth = 0.05f;

    /// <summary>
    /// Orders world canvases from far to near so nearer ones paint over farther ones. Depth is
    /// taken at the canvas's own position only, so one canvas is wholly in front of or behind
    /// another. The projector is looked up only once a world canvas turns up; without one, no world
    /// canvas is drawn.
    /// </summary>
    private void EmitWorldCanvases(int height, Matrix4x4 flip)
    {
        _worldCanvases.Clear();
        IWorldToScreen? projector = null;
        for (int i = 0; i < _sorted.Count; i++)
        {
            var canvas = _sorted[i];
            if (!canvas.IsActiveAndEnabled || canvas.RenderMode != CanvasRenderMode.WorldSpace) continue;
            projector ??= ResolveProjector();
            if (projector is null) return;
            float depth = projector.WorldToScreenPoint(canvas.Transform.Position).Z;
            if (depth < WorldCanvasNearDepth) continue;
            int at = _worldCanvases.Count;
            _worldCanvases.Add((canvas, depth));
            // Depths 3, 8, 5 end as 8, 5, 3. The strict comparison leaves equal depths in _sorted
            // order.
            while (at > 0 && _worldCanvases[at - 1].Depth < depth)
            {
                _worldCanvases[at] = _worldCanvases[at - 1];
                at--;
            }
            _worldCanvases[at] = (canvas, depth);
        }
        for (int i = 0; i < _worldCanvases.Count; i++) Emit(_worldCanvases[i].Canvas.Transform, 1f, false, default, flip, projector);
    }

    /// <summary>The linear map that best matches the projection around the rect's centre (for text, which the renderer maps by a matrix).</summary>
    private static Matrix4x4 LocalFit(IWorldToScreen projector, Matrix4x4 localToWorld, Vector2 centre, float screenHeight)
    {
        // Projects the centre and points 10 units along each local axis; the differences divided
        // by 10 give window pixels per unit. The offset makes the centre map exactly. If centre
        // (50, 0) lands on (400, 300) and (60, 0) on (420, 300), ex is (2, 0) and the offset is
        // (300, 300).
        const float step = 10f;
        var c = Project(centre);
        var ex = (Project(centre + new Vector2(step, 0f)) - c) / step;
        var ey = (Project(centre + new Vector2(0f, step)) - c) / step;
        var t = c - ex * centre.X - ey * centre.Y;
        return new Matrix4x4(ex.X, ex.Y, 0f, 0f, ey.X, ey.Y, 0f, 0f, 0f, 0f, 1f, 0f, t.X, t.Y, 0f, 1f);

        Vector2 Project(Vector2 local)
        {
            // The y flip happens here, so the fitted matrix already yields window pixels and must
            // not be combined with flip.
            var s = projector.WorldToScreenPoint(Vector3.Transform(new Vector3(local, 0f), localToWorld));
            return new Vector2(s.X, screenHeight - s.Y);
        }
    }

    private void Emit(Transform t, float alpha, bool clipped, Rect clip, Matrix4x4 flip, IWorldToScreen? projector)
    {
        var go = t.GameObject;
        if (!go.ActiveInHierarchy) return;
        var components = go.Components;
        for (int i = 0; i < components.Count; i++)
        {
            // Nested groups multiply, so 0.5 inside 0.5 gives 0.25, unless a group ignores its
            // parents and starts afresh.
            if (components[i] is CanvasGroup group && group.IsActiveAndEnabled)
                alpha = group.IgnoreParentGroups ? group.Alpha : alpha * group.Alpha;
        }
        // Ends the whole subtree, so a child group that ignores its parents is not reached below a
        // fully transparent one.
        if (alpha <= 0f) return;
        var localToWorld = t.LocalToWorldMatrix;
        float screenHeight = Runtime.Screen.Height;
        UiDrawContext ctx;
        if (projector is not null)
        {
            // Only text is drawn by a matrix; everything else goes through the camera corner by corner.
            var fit = Matrix4x4.Identity;
            if (go.GetComponent<Text>() is not null || go.GetComponent<IOverlayEmitter>() is not null)
                fit = LocalFit(projector, localToWorld, go.GetComponent<RectTransform>()?.Rect.Center ?? Vector2.Zero, screenHeight);
            ctx = new UiDrawContext(fit, alpha, false, default, projector, localToWorld, screenHeight);
        }
        else
        {
            for (int i = 0; i < components.Count; i++)
            {
                if (components[i] is RectMask2D mask && mask.IsActiveAndEnabled)
                {
                    var b = mask.RectTransform.WorldBounds();
                    // The draw clip is in window pixels, so the top edge in world space becomes
                    // the rect's y: with height 720, y = 100 and height 50 give 720 - 150 = 570.
                    var windowRect = new Rect(b.X, screenHeight - b.YMax, b.Width, b.Height);
                    clip = clipped ? Rect.Intersect(clip, windowRect) : windowRect;
                    clipped = true;
                }
            }
            ctx = new UiDrawContext(localToWorld * flip, alpha, clipped, clip);
        }
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is Graphic g && g.IsActiveAndEnabled) g.Emit(_drawList, ctx);
        }
        for (int i = 0; i < t.ChildCount; i++) Emit(t.GetChild(i), alpha, clipped, clip, flip, projector);
        // Overlays wait until the children are emitted, which puts them above the object's entire
        // subtree.
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is IOverlayEmitter overlay && IsLive(components[i])) overlay.EmitOverlay(_drawList, ctx);
        }
    }
}
