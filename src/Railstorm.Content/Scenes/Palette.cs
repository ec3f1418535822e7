/*
 * Names fixed colours, with channels from 0 to 1, for code elsewhere to read, so changing one
 * value recolours all its users together.
 */
using Railstorm.Engine;

namespace Railstorm.Content;

/// <summary>The game's colours, shared by scenes, UI and procedural art.</summary>
public static class Palette
{
    /// <summary>
    /// Backs the loading screen, and also serves as the dark rim of map numbers, so it must stay
    /// dark against white.
    /// </summary>
    public static readonly Color Night = new(0.09f, 0.11f, 0.18f);
    public static readonly Color Sunrise = new(1f, 0.72f, 0.25f);
    public static readonly Color Panel = new(0.13f, 0.16f, 0.25f, 1f);
    public static readonly Color Accent = new(0.22f, 0.74f, 0.98f);
    public static readonly Color Good = new(0.35f, 0.85f, 0.4f);
    public static readonly Color Danger = new(0.92f, 0.28f, 0.25f);
    public static readonly Color Gold = new(1f, 0.82f, 0.2f);
    public static readonly Color Grass = new(0.34f, 0.55f, 0.27f);
    public static readonly Color Dirt = new(0.55f, 0.43f, 0.3f);
    public static readonly Color Rock = new(0.5f, 0.5f, 0.54f);
    public static readonly Color Trunk = new(0.42f, 0.29f, 0.18f);
    public static readonly Color Leaves = new(0.2f, 0.52f, 0.28f);
    /// <summary>
    /// The world map's track picture uses its own brown and steel, so changing this or Sleeper
    /// leaves it as it is.
    /// </summary>
    public static readonly Color Rail = new(0.35f, 0.33f, 0.32f);
    public static readonly Color Sleeper = new(0.38f, 0.26f, 0.16f);
    public static readonly Color Sky = new(0.56f, 0.77f, 0.92f);
    public static readonly Color TrainRed = new(0.8f, 0.18f, 0.16f);
    public static readonly Color Steel = new(0.25f, 0.27f, 0.3f);
}
