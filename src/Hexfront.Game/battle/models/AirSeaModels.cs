/*
 * Builds the battle's helicopters, planes and ships out of simple solids, one method per unit
 * model. BattleModels looks a builder up by the unit's res name, runs it on an empty UnitShape,
 * adds the ring and keeps the merged mesh under that name, so a builder should depend on nothing
 * but the shape it fills. What goes into Body is tinted with the army's colour, while Detail keeps
 * its own colours. The nose or bow points to +z, and Rotor, Hull and Turret hold the geometry that
 * several models share.
 */
using Kiro;
using static ModelKit;
using static UnitShape;

/// <summary>Aircraft and ships. Aircraft are built around y = 0.1 (the unit object lifts them); ships sit on the waterline y = 0.</summary>
internal static class AirSeaModels
{
    /// <summary>
    /// Here y is the foot of the hub, so callers pass the top of whatever carries it. The blades
    /// are two bars of length 2r through the centre, a quarter turn apart, at y + 0.045 so that
    /// they clear the 0.04 hub.
    /// </summary>
    private static void Rotor(UnitShape s, float x, float y, float z, float r)
    {
        s.Detail.Up(x, y, z, 0.02f, 0.02f, 0.04f, 5, Gun);
        s.Detail.BoxTurned(x, y + 0.045f, z, 2 * r, 0.006f, 0.03f, 0.5f, Track);
        s.Detail.BoxTurned(x, y + 0.045f, z, 2 * r, 0.006f, 0.03f, 0.5f + MathF.PI / 2, Track);
    }

    internal static void TransportCopter(UnitShape s)
    {
        // long tandem-rotor body with a raised tail pylon
        s.Body.Box(0, 0.12f, 0, 0.16f, 0.14f, 0.5f, Full);
        s.Body.Wedge(0, 0.05f, 0.28f, 0.16f, 0.12f, 0.08f, Shade, MathF.PI);
        s.Body.Box(0, 0.22f, -0.2f, 0.1f, 0.08f, 0.12f, Shade);
        s.Detail.Box(0, 0.15f, 0.28f, 0.13f, 0.05f, 0.04f, Glass);
        foreach (var z in new[] { -0.06f, 0.06f }) s.Detail.Box(0.082f, 0.13f, z, 0.005f, 0.04f, 0.04f, Glass);
        Rotor(s, 0, 0.19f, 0.2f, 0.26f);
        // The two rotors stand 0.4 apart but each reaches 0.26, so their circles overlap. The
        // pylon's top at 0.26, against 0.19 for the body, keeps the blades from cutting through
        // each other.
        Rotor(s, 0, 0.26f, -0.2f, 0.26f);
        s.Detail.Box(-0.06f, 0.025f, 0, 0.01f, 0.01f, 0.34f, Gun);
        s.Detail.Box(0.06f, 0.025f, 0, 0.01f, 0.01f, 0.34f, Gun);
    }

    internal static void AttackCopter(UnitShape s)
    {
        // slim body, tandem canopy, stub wings with rocket pods, tail boom and fin
        s.Body.Box(0, 0.12f, 0.06f, 0.11f, 0.1f, 0.26f, Full);
        // The boom runs forward from z = -0.36 to -0.06 and ends 0.01 inside the body, whose rear
        // face is at -0.07, so no gap shows at the joint.
        s.Body.Fore(0, 0.13f, -0.36f, 0.02f, 0.04f, 0.3f, 6, Shade);
        s.Body.Wedge(0, 0.12f, -0.34f, 0.015f, 0.14f, 0.08f, Deep);
        s.Detail.Box(0, 0.18f, 0.1f, 0.08f, 0.04f, 0.16f, Glass);
        s.Body.Box(0, 0.1f, 0.02f, 0.36f, 0.015f, 0.06f, Shade);
        foreach (var x in new[] { -0.16f, 0.16f }) s.Detail.Fore(x, 0.08f, -0.03f, 0.025f, 0.025f, 0.1f, 6, Gun);
        s.Detail.Fore(0, 0.06f, 0.16f, 0.008f, 0.008f, 0.12f, 4, Gun);
        Rotor(s, 0, 0.17f, 0.04f, 0.3f);
        s.Detail.Wheel(0.02f, 0.15f, -0.35f, 0.06f, 0.006f, Track);
    }

    internal static void Fighter(UnitShape s)
    {
        s.Body.Fore(0, 0.1f, -0.24f, 0.045f, 0.05f, 0.36f, 8, Full);
        s.Body.Fore(0, 0.1f, 0.12f, 0.05f, 0f, 0.16f, 8, Shade);
        s.Detail.Fore(0, 0.14f, 0.02f, 0.025f, 0.01f, 0.12f, 6, Glass, 0.08f);
        // delta wing and twin canted fins
        s.Body.Flat(0.095f, Full, new(0, 0.1f), new(-0.28f, -0.2f), new(0.28f, -0.2f));
        // The same triangle in the opposite corner order, a hair lower, gives the wing an
        // underside in a darker shade.
        s.Body.Flat(0.094f, Shade, new(0, 0.1f), new(0.28f, -0.2f), new(-0.28f, -0.2f));
        foreach (var x in new[] { -0.05f, 0.05f }) s.Body.Wedge(x, 0.13f, -0.2f, 0.012f, 0.1f, 0.1f, Deep);
        s.Detail.Up(0, 0.1f, -0.25f, 0.03f, 0.03f, 0.001f, 6, Track);
    }

    internal static void Bomber(UnitShape s)
    {
        s.Body.Fore(0, 0.11f, -0.32f, 0.05f, 0.065f, 0.52f, 8, Full);
        // Starts at z = 0.2 with radius 0.065, exactly where the fuselage ends; change both
        // sections together or a step appears.
        s.Body.Fore(0, 0.11f, 0.2f, 0.065f, 0.02f, 0.12f, 8, Shade);
        s.Detail.Box(0, 0.15f, 0.22f, 0.06f, 0.03f, 0.05f, Glass);
        // long straight wings with four engines, tail plane and one tall fin
        s.Body.Box(0, 0.1f, 0.02f, 0.8f, 0.02f, 0.12f, Full);
        s.Body.Box(0, 0.11f, -0.3f, 0.28f, 0.015f, 0.07f, Shade);
        s.Body.Wedge(0, 0.12f, -0.3f, 0.015f, 0.14f, 0.1f, Deep);
        foreach (var x in new[] { -0.3f, -0.15f, 0.15f, 0.3f })
        {
            s.Detail.Fore(x, 0.08f, -0.02f, 0.025f, 0.025f, 0.12f, 6, Metal);
            s.Detail.Up(x, 0.08f, 0.1f, 0.001f, 0.001f, 0.001f, 3, Track);
        }
    }

    // A ship hull: a box with a pointed bow; top of the deck at y = deck.
    private static void Hull(UnitShape s, float w, float len, float deck, float bowLen, Color32 body)
    {
        // The box covers the hull from the stern at -len / 2 to where the bow begins, and reaches
        // down to y = -0.04 so the sides continue below the waterline.
        s.Body.Box(0, deck / 2 - 0.02f, -bowLen / 2, w, deck + 0.04f, len - bowLen, body);
        // This is where the bow starts, not its point: it equals len / 2 - bowLen. The destroyer
        // (0.66 long, bow 0.16) gets 0.17, and its point lies at 0.33.
        var tip = (len - bowLen) / 2 - bowLen / 2;
        s.Body.Flat(deck, body, new(w / 2, tip), new(0, tip + bowLen), new(-w / 2, tip));
        // bow sides
        s.Body.B.Quad(new(w / 2, -0.04f, tip), new(0, -0.04f, tip + bowLen), new(0, deck, tip + bowLen), new(w / 2, deck, tip), Shade);
        // Runs on round the bow from where the first side ended; corner order decides which way a
        // face looks, so keep it when editing.
        s.Body.B.Quad(new(0, -0.04f, tip + bowLen), new(-w / 2, -0.04f, tip), new(-w / 2, deck, tip), new(0, deck, tip + bowLen), Shade);
        // As a Detail part the planking keeps its own colour, and its top lies 0.002 above the
        // hull so the two surfaces don't coincide.
        s.Detail.Box(0, deck + 0.001f, -bowLen / 2, w - 0.02f, 0.002f, len - bowLen - 0.02f, Deck);
    }

    private static void Turret(UnitShape s, float z, float y, float r, float len, bool aft = false, int guns = 1)
    {
        s.Body.Up(0, y, z, r, r * 0.85f, 0.04f, 8, Shade);
        for (var i = 0; i < guns; i++)
        {
            // Spreads the barrels 0.04 apart, centred on the turret: three guns give -0.04, 0 and
            // 0.04, two give -0.02 and 0.02.
            var x = guns == 1 ? 0 : -0.02f * (guns - 1) + 0.04f * i;
            // Barrels start at the turret's centre, so only about len - r of each shows beyond it.
            s.Detail.Fore(x, y + 0.025f, z, 0.009f, 0.009f, len, 4, Gun, 0, aft ? MathF.PI : 0);
        }
    }

    internal static void Landing(UnitShape s)
    {
        // flat barge, bow ramp, side walls, wheelhouse at the stern
        s.Body.Box(0, 0.02f, 0, 0.3f, 0.08f, 0.56f, Full);
        s.Body.Box(-0.14f, 0.09f, 0.02f, 0.02f, 0.06f, 0.48f, Shade);
        s.Body.Box(0.14f, 0.09f, 0.02f, 0.02f, 0.06f, 0.48f, Shade);
        // Exactly as wide as the space between the side walls, whose inner faces are at x = -0.13
        // and 0.13.
        s.Detail.Box(0, 0.062f, 0.04f, 0.26f, 0.004f, 0.44f, Deck);
        s.Body.Wedge(0, 0.06f, 0.3f, 0.28f, 0.07f, 0.06f, Deep);
        s.Body.Box(0, 0.13f, -0.23f, 0.2f, 0.1f, 0.1f, Shade);
        s.Detail.Box(0, 0.16f, -0.179f, 0.16f, 0.03f, 0.005f, Glass);
    }

    internal static void Destroyer(UnitShape s)
    {
        Hull(s, 0.18f, 0.66f, 0.06f, 0.16f, Full);
        Turret(s, 0.16f, 0.06f, 0.045f, 0.12f);
        Turret(s, -0.24f, 0.06f, 0.045f, 0.12f, aft: true);
        s.Body.Box(0, 0.11f, 0.02f, 0.12f, 0.1f, 0.14f, Shade);
        s.Detail.Box(0, 0.14f, 0.092f, 0.1f, 0.025f, 0.005f, Window);
        s.Detail.Up(0, 0.06f, -0.09f, 0.03f, 0.028f, 0.12f, 6, Metal);
        // The mast stands on the bridge, whose top is 0.11 + 0.05 = 0.16.
        s.Detail.Up(0, 0.16f, 0.0f, 0.006f, 0.004f, 0.14f, 3, Gun);
    }

    internal static void Submarine(UnitShape s)
    {
        // low cigar hull awash, sail with diving planes, a tail fin
        s.Body.Fore(0, 0.01f, -0.3f, 0.03f, 0.07f, 0.14f, 8, Deep);
        // Neighbouring hull sections meet with the same radius, 0.07, at z = -0.16 and 0.18.
        s.Body.Fore(0, 0.01f, -0.16f, 0.07f, 0.07f, 0.34f, 8, Full);
        s.Body.Fore(0, 0.01f, 0.18f, 0.07f, 0.02f, 0.12f, 8, Full);
        s.Body.Box(0, 0.1f, 0.04f, 0.05f, 0.12f, 0.14f, Shade);
        s.Body.Box(0, 0.12f, 0.06f, 0.18f, 0.01f, 0.04f, Deep);
        s.Body.Wedge(0, 0.02f, -0.31f, 0.012f, 0.08f, 0.06f, Deep);
        s.Detail.Up(0, 0.16f, 0.02f, 0.006f, 0.006f, 0.06f, 3, Gun);
        // A thin blue sheet just below the waterline, wider than the hull, so it shows on both
        // sides; in Detail it stays blue for every army.
        s.Detail.Box(0, -0.02f, 0, 0.2f, 0.001f, 0.66f, ModelKit.Rgb(60, 90, 130));
    }

    internal static void Battleship(UnitShape s)
    {
        Hull(s, 0.26f, 0.8f, 0.08f, 0.2f, Full);
        Turret(s, 0.2f, 0.08f, 0.065f, 0.16f, guns: 3);
        // Mounted 0.04 higher than the turret ahead, so its barrels at y = 0.145 pass over that
        // turret's roof at 0.12.
        Turret(s, 0.07f, 0.12f, 0.055f, 0.14f, guns: 2);
        Turret(s, -0.3f, 0.08f, 0.065f, 0.16f, aft: true, guns: 3);
        // stepped tower superstructure and two funnels
        s.Body.Box(0, 0.14f, -0.07f, 0.16f, 0.12f, 0.18f, Shade);
        s.Body.Box(0, 0.24f, -0.04f, 0.09f, 0.1f, 0.08f, Shade);
        s.Detail.Box(0, 0.27f, 0.001f, 0.08f, 0.02f, 0.005f, Window);
        s.Detail.Up(0, 0.2f, -0.15f, 0.032f, 0.028f, 0.1f, 6, Metal);
        // The mast starts at the upper tier's top, 0.29, and the funnel at the lower tier's, 0.2;
        // move them along if a tier's height changes.
        s.Detail.Up(0, 0.29f, -0.04f, 0.006f, 0.004f, 0.1f, 3, Gun);
    }

    internal static void AircraftCarrier(UnitShape s)
    {
        // wide flat flight deck overhanging the hull, island on the starboard side
        s.Body.Box(0, 0.02f, -0.02f, 0.22f, 0.1f, 0.76f, Full);
        s.Body.Wedge(0, -0.03f, 0.4f, 0.22f, 0.1f, 0.08f, Shade, MathF.PI);
        // The flight deck is Detail and stays untinted, so the army's colour shows on the hull,
        // island and parked planes.
        s.Detail.Box(-0.02f, 0.085f, 0, 0.34f, 0.03f, 0.86f, Deck);
        s.Detail.Box(-0.02f, 0.101f, 0, 0.01f, 0.002f, 0.78f, Paint);
        s.Detail.BoxTurned(-0.07f, 0.101f, 0.1f, 0.008f, 0.002f, 0.4f, -0.15f, Paint);
        s.Body.Box(0.13f, 0.15f, -0.06f, 0.06f, 0.1f, 0.16f, Shade);
        s.Detail.Box(0.13f, 0.18f, 0.021f, 0.05f, 0.02f, 0.004f, Window);
        s.Detail.Up(0.13f, 0.2f, -0.08f, 0.005f, 0.004f, 0.1f, 3, Gun);
        // two parked planes, small
        foreach (var z in new[] { -0.28f, 0.26f })
        {
            s.Body.Box(-0.09f, 0.11f, z, 0.03f, 0.02f, 0.1f, Deep);
            // The wings span x = -0.15 to -0.03, between the deck's edge at -0.19 and the centre
            // line at -0.02.
            s.Body.Box(-0.09f, 0.11f, z + 0.01f, 0.12f, 0.008f, 0.03f, Deep);
        }
    }
}
