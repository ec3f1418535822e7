/*
 * Sets the edges of UI rectangles, replaces single vector components, fits sprites into a box and
 * provides integer ids for two shader property names. The ids are computed once, when the class is
 * initialised, by hashing the names.
 */
using System.Numerics;
using Railstorm.Engine.Ui;

namespace tallow.util;

/// <summary>Small layout helpers for UI rectangles and images.</summary>
public static class Utils
{
    public const string BaseColorProperty = "_BaseColor";
    public const string BaseMapProperty = "_BaseMap";

    public static readonly int SHADER_COLOR = PropertyId(BaseColorProperty);
    public static readonly int SHADER_BASE_MAP = PropertyId(BaseMapProperty);

    public static void SetLeft(this RectTransform rectTransform, float left)
    {
        ArgumentNullException.ThrowIfNull(rectTransform);
        rectTransform.OffsetMin = new Vector2(left, rectTransform.OffsetMin.Y);
    }

    public static void SetRight(this RectTransform rectTransform, float right)
    {
        ArgumentNullException.ThrowIfNull(rectTransform);
        // OffsetMax is measured from the anchor towards the right, so an inset of 20 is stored as
        // -20.
        rectTransform.OffsetMax = new Vector2(-right, rectTransform.OffsetMax.Y);
    }

    public static Vector3 SetX(this Vector3 vec, float x) => vec with { X = x };
    public static Vector3 SetY(this Vector3 vec, float y) => vec with { Y = y };
    public static Vector3 SetZ(this Vector3 vec, float z) => vec with { Z = z };

    /// <summary>Gives the image the sprite at its native size, shrunk to fit inside <paramref name="size"/> with its proportions.</summary>
    public static void FixedScale(Image image, Sprite sprite, Vector2 size)
    {
        ArgumentNullException.ThrowIfNull(image);
        ArgumentNullException.ThrowIfNull(sprite);
        image.Sprite = sprite;
        // Must follow the sprite assignment and precede the read of SizeDelta, because the fitting
        // below starts from this sprite's native size.
        image.SetNativeSize();
        var rect = image.RectTransform;
        var current = rect.SizeDelta;
        // Width is fitted first, then height on the reduced size. In a 100 x 100 box, 200 x 400
        // becomes 100 x 200 and then 50 x 100. A smaller sprite is never enlarged.
        if (current.X > size.X && current.X > 0f)
        {
            current = new Vector2(size.X, size.X * current.Y / current.X);
        }
        if (current.Y > size.Y && current.Y > 0f)
        {
            current = new Vector2(size.Y * current.X / current.Y, size.Y);
        }
        rect.SizeDelta = current;
    }

    // A stable id per property name (FNV-1a), the same in every process.
    private static int PropertyId(string name)
    {
        uint hash = 2166136261;
        // The uint product is meant to wrap at 32 bits; the order of the characters affects the
        // result.
        foreach (char c in name) hash = (hash ^ c) * 16777619;
        return unchecked((int)hash);
    }
}
