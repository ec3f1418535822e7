/*
 * Assembles each weapon's look from boxes, cylinders, spheres and cones placed under a model
 * transform. Build picks the method for the tuning's kind, and any kind without its own case gets
 * the shotgun. The tuning's Variant changes barrel lengths, part counts and accents, while its
 * Color marks the trim. Each method returns a muzzle point in the model's own space, computed from
 * the same numbers as the parts, so moving a barrel means moving that point too. Rockets also
 * return an object holding their warheads.
 */
using System.Numerics;
using Railstorm.Engine;
using Railstorm.Game;

namespace Railstorm.Content;

/// <summary>
/// Low-poly weapon models made of the built-in shapes, one shape language per kind. The model points along +Z; the
/// returned muzzle point is the barrel's end.
/// </summary>
internal static class WeaponModels
{
    private static readonly Color Gunmetal = new(0.22f, 0.23f, 0.26f);
    private static readonly Color Grip = new(0.12f, 0.12f, 0.13f);
    private static readonly Color Wood = new(0.5f, 0.32f, 0.18f);
    /// <summary>
    /// The cylinders and cones have their length on Y; a quarter turn about X lays it along the
    /// barrel. Their scales are therefore written as thickness, length, thickness.
    /// </summary>
    private static readonly Quaternion AlongZ = MathUtil.Euler(90f, 0f, 0f);

    /// <summary>Builds the model under <paramref name="model"/>; returns the muzzle position and, for rockets, the loaded round.</summary>
    public static (Vector3 Muzzle, GameObject? LoadedRound) Build(Transform model, WeaponTuning tuning) => tuning.Kind switch
    {
        WeaponType.MachineGun => (MachineGun(model, tuning), null),
        WeaponType.Laser => (Laser(model, tuning), null),
        WeaponType.Rocket => Rocket(model, tuning),
        _ => (Shotgun(model, tuning), null),
    };

    private static Vector3 MachineGun(Transform m, WeaponTuning t)
    {
        // Variant 0 gives 0.4 and variant 1 gives 0.48.
        float barrel = 0.4f + 0.08f * t.Variant;
        Kit.Box("Receiver", m, new Vector3(0f, 0f, 0.05f), new Vector3(0.13f, 0.16f, 0.46f), Gunmetal);
        Kit.Box("Stripe", m, new Vector3(0f, 0.085f, 0.05f), new Vector3(0.135f, 0.02f, 0.3f), t.Color, emission: t.Color * 0.4f);
        // The centre moves forward by half the length, so the rear end stays at 0.28 inside the
        // receiver however long the barrel is.
        Kit.Solid("Barrel", m, PrimitiveMeshes.Cylinder, new Vector3(0f, 0.02f, 0.28f + barrel * 0.5f), new Vector3(0.05f, barrel, 0.05f), Grip, AlongZ);
        Kit.Solid("Shroud", m, PrimitiveMeshes.Cylinder, new Vector3(0f, 0.02f, 0.36f), new Vector3(0.08f, 0.18f, 0.08f), t.Color, AlongZ);
        Kit.Box("Magazine", m, new Vector3(0f, -0.15f, 0.12f), new Vector3(0.07f, 0.2f + 0.06f * t.Variant, 0.1f), Grip, MathUtil.Euler(-12f, 0f, 0f));
        Kit.Box("Grip", m, new Vector3(0f, -0.12f, -0.1f), new Vector3(0.07f, 0.16f, 0.08f), Grip, MathUtil.Euler(15f, 0f, 0f));
        Kit.Box("Stock", m, new Vector3(0f, -0.03f, -0.24f), new Vector3(0.06f, 0.09f, 0.12f), Gunmetal);
        // Just past the barrel's front end: for variant 0 that end is at 0.28 + 0.4 = 0.68 and the
        // muzzle at 0.7.
        return new Vector3(0f, 0.02f, 0.3f + barrel);
    }

    private static Vector3 Laser(Transform m, WeaponTuning t)
    {
        Kit.Box("Body", m, new Vector3(0f, 0f, 0.02f), new Vector3(0.15f, 0.13f, 0.5f), new Color(0.85f, 0.87f, 0.9f));
        Kit.Box("Fin", m, new Vector3(0f, 0.09f, -0.05f), new Vector3(0.03f, 0.06f, 0.3f), t.Color, emission: t.Color * 0.5f);
        // Each variant step adds one coil, 0.06 further forward. The emitter and the muzzle below
        // shift by the same 0.06 to stay ahead of the last coil: variant 2 has five coils, the
        // last at 0.54, the emitter at 0.62 and the muzzle at 0.67.
        for (int i = 0; i < 3 + t.Variant; i++)
        {
            Kit.Solid("Coil", m, PrimitiveMeshes.Cylinder, new Vector3(0f, 0f, 0.3f + i * 0.06f), new Vector3(0.12f, 0.025f, 0.12f), t.Color, AlongZ, emission: t.Color);
        }
        Kit.Solid("Emitter", m, PrimitiveMeshes.Sphere, new Vector3(0f, 0f, 0.5f + t.Variant * 0.06f), new Vector3(0.07f), Color.White, emission: t.Color);
        Kit.Box("Grip", m, new Vector3(0f, -0.12f, -0.08f), new Vector3(0.07f, 0.15f, 0.08f), Grip, MathUtil.Euler(15f, 0f, 0f));
        if (t.Variant == 2) Kit.Box("Scope", m, new Vector3(0f, 0.12f, 0.08f), new Vector3(0.05f, 0.05f, 0.22f), Gunmetal);
        return new Vector3(0f, 0f, 0.55f + t.Variant * 0.06f);
    }

    private static (Vector3, GameObject?) Rocket(Transform m, WeaponTuning t)
    {
        // A pod of four in a square, a fan of three, or one tube.
        int tubes = t.Variant == 2 ? 4 : t.BulletsPerShot > 1 ? 3 : 1;
        // Created with the first warhead and shared by the rest. There is at least one tube, so it
        // is set by the time it is returned.
        GameObject? round = null;
        for (int i = 0; i < tubes; i++)
        {
            // The pod of four is slimmer and grows out and down from where one tube sits, away from the crosshair.
            float x = tubes == 1 ? 0f : tubes == 4 ? (i % 2) * 0.085f : (i - 1) * 0.12f;
            // In the pod, the remainder picks the column and the halved index the row: tube 3
            // lands at x 0.085, y -0.085. In the fan, only the middle tube is raised.
            float y = tubes == 1 ? 0f : tubes == 4 ? -(i / 2) * 0.085f : (i == 1 ? 0.08f : 0f);
            // The pod's bore equals its spacing, so the four tubes touch without overlapping.
            float bore = tubes == 4 ? 0.085f : 0.13f;
            Kit.Solid("Tube", m, PrimitiveMeshes.Cylinder, new Vector3(x, y, 0.1f), new Vector3(bore, 0.8f, bore), new Color(0.32f, 0.38f, 0.26f), AlongZ);
            Kit.Solid("Rim", m, PrimitiveMeshes.Cylinder, new Vector3(x, y, 0.49f), new Vector3(bore + 0.02f, 0.04f, bore + 0.02f), t.Color, AlongZ);
            var warhead = Kit.Solid("Warhead", m, PrimitiveMeshes.Cone, new Vector3(x, y, 0.52f), new Vector3(bore * 0.7f, 0.12f, bore * 0.7f), Palette.Danger, AlongZ);
            if (round is null)
            {
                // It stays at the model's origin, so the warheads keep their places when moved
                // under it. One object then shows or hides them together.
                round = new GameObject("LoadedRound");
                round.Transform.SetParent(m, false);
            }
            warhead.Transform.SetParent(round.Transform, true);
        }
        Kit.Box("Sight", m, new Vector3(-0.1f, 0.1f, 0.05f), new Vector3(0.04f, 0.06f, 0.12f), Grip);
        Kit.Box("Grip", m, new Vector3(0f, -0.14f, -0.05f), new Vector3(0.07f, 0.16f, 0.08f), Grip, MathUtil.Euler(15f, 0f, 0f));
        // The pod fires from the middle of its square, half the 0.085 spacing on each axis. The
        // fan uses 0.03, close to its tubes' mean height of 0.08 / 3.
        return (tubes == 4 ? new Vector3(0.0425f, -0.0425f, 0.6f) : new Vector3(0f, tubes == 1 ? 0f : 0.03f, 0.6f), round);
    }

    private static Vector3 Shotgun(Transform m, WeaponTuning t)
    {
        // Only variant 1 is double-barrelled.
        int barrels = t.Variant == 1 ? 2 : 1;
        for (int i = 0; i < barrels; i++)
        {
            // Two barrels sit at -0.035 and 0.035; at 0.065 thick they leave a gap of 0.005.
            float x = barrels == 1 ? 0f : (i - 0.5f) * 0.07f;
            Kit.Solid("Barrel", m, PrimitiveMeshes.Cylinder, new Vector3(x, 0.03f, 0.3f), new Vector3(0.065f, 0.62f, 0.065f), Gunmetal, AlongZ);
        }
        Kit.Box("Receiver", m, new Vector3(0f, 0f, -0.04f), new Vector3(0.12f, 0.14f, 0.22f), Gunmetal);
        // Variant 2 swaps the wooden pump for a glowing one in the weapon's colour; a null
        // emission leaves the others unlit.
        Kit.Box("Pump", m, new Vector3(0f, -0.05f, 0.25f), new Vector3(0.1f, 0.07f, 0.18f), t.Variant == 2 ? t.Color : Wood, emission: t.Variant == 2 ? t.Color * 0.6f : null);
        Kit.Box("Stock", m, new Vector3(0f, -0.05f, -0.28f), new Vector3(0.09f, 0.13f, 0.28f), Wood, MathUtil.Euler(-8f, 0f, 0f));
        Kit.Box("Band", m, new Vector3(0f, 0.08f, 0.02f), new Vector3(0.125f, 0.02f, 0.12f), t.Color, emission: t.Color * 0.4f);
        // Centred between the barrels, 0.01 ahead of their front end at 0.3 + 0.31 = 0.61.
        return new Vector3(0f, 0.03f, 0.62f);
    }
}
