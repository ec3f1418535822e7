/*
 * Returns a copy of a colour with one channel replaced; the input stays unchanged, so callers must
 * use the result.
 */
using Railstorm.Engine;

namespace Plinth.Utils.Extensions;

public static class ColorExtension
{
    public static Color SetR(this Color color, float r) => color with { R = r };
    public static Color SetG(this Color color, float g) => color with { G = g };
    public static Color SetB(this Color color, float b) => color with { B = b };
    public static Color SetA(this Color color, float a) => color with { A = a };
}
