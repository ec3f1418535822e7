using System.Globalization;

namespace Railstorm.Engine.Replay;

/// <summary>
/// A fingerprint of the game state after a frame: where the random numbers stand, the game and real time, the frame
/// number, how many root objects live, and what the game adds (<see cref="GameState"/>: the player's health, gold, the
/// train's odometer). A recording keeps it per frame, so a replay names the first frame that went another way.
/// </summary>
public sealed class ReplayChecksum : EngineSystem
{
    /// <summary>The game's own part of the fingerprint; set by the content.</summary>
    public Func<uint>? GameState { get; set; }

    public uint Compute()
    {
        var r = Runtime;
        var t = r.Time;
        uint h = 2166136261;
        h = Mix(h, (uint)r.Random.Draws);
        h = Mix(h, (uint)(r.Random.Draws >> 32));
        h = Mix(h, BitConverter.SingleToUInt32Bits(t.Time));
        h = Mix(h, BitConverter.SingleToUInt32Bits(t.UnscaledTime));
        h = Mix(h, (uint)t.FrameCount);
        h = Mix(h, (uint)(r.Scenes.ActiveScene.RootObjects.Count + r.Scenes.PersistentScene.RootObjects.Count));
        return Mix(h, GameState?.Invoke() ?? 0);
    }

    /// <summary>The parts in words, to say what differs at the first differing frame.</summary>
    public string Describe()
    {
        var r = Runtime;
        var t = r.Time;
        return string.Create(CultureInfo.InvariantCulture,
            $"random draws {r.Random.Draws}, game time {t.Time:0.####} s, real time {t.UnscaledTime:0.####} s, objects {r.Scenes.ActiveScene.RootObjects.Count + r.Scenes.PersistentScene.RootObjects.Count}, game {GameState?.Invoke() ?? 0:x8}");
    }

    public static uint Mix(uint hash, uint value)
    {
        for (int i = 0; i < 4; i++)
        {
            hash ^= value & 0xff;
            hash *= 16777619;
            value >>= 8;
        }
        return hash;
    }
}
