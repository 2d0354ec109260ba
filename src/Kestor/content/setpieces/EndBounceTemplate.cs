using System.Globalization;
using System.Numerics;
using Kestor.Content.Levels;
using Kestor.Platform;
using Kestor.Platform.Rendering;
using Kestor.SetPieces;

namespace Kestor.Content.SetPieces;

/// <summary>
/// The end of a level, placed once per level file: the end bounce with everything it needs as its children, the
/// cart, the finish line across the road, the fountains at the edge, the explosions over the run-up and the
/// sprinkler; the landing pads it builds itself when it wakes. Its position is not used: the file gives where
/// the take-over starts, where the road's edge is and how high the road is there.
/// </summary>
public static class EndBounceTemplate
{
    public const string Name = "End Bounce";

    /// <summary>How closely a road's end and height must meet the edge's, in world units.</summary>
    private const float EdgeTolerance = 0.01f;

    /// <summary>Points along the fall curve the lint reads to see whether it tips the tower far enough.</summary>
    private const int FallCurveSamples = 200;

    public static readonly TemplateField<float> StartZ = TemplateField.Float("startZ", 0f, -LevelFileLoader.MaxDistance, LevelFileLoader.MaxDistance, required: true)
        .Sets<SetPieceEndBounce>((end, value) => end.startZ = value);
    public static readonly TemplateField<float> EdgeZ = TemplateField.Float("edgeZ", 0f, -LevelFileLoader.MaxDistance, LevelFileLoader.MaxDistance, required: true)
        .Sets<SetPieceEndBounce>((end, value) => end.edgeZ = value);
    public static readonly TemplateField<float> SetPieceYPos = TemplateField.Float("setPieceYPos", 0f, -1000f, 1000f)
        .Sets<SetPieceEndBounce>((end, value) => end.setPieceYPos = value);
    public static readonly TemplateField<float> JumpAngle = TemplateField.Float("jumpAngle", 45f, 5f, 85f)
        .Sets<SetPieceEndBounce>((end, value) => end.jumpAngle = value);
    public static readonly TemplateField<float> JumpSpeed = TemplateField.Float("jumpSpeed", 6f, 0f, 100f)
        .Sets<SetPieceEndBounce>((end, value) => end.jumpSpeed = value);
    public static readonly TemplateField<float> ExpJumpModPerCharacter = TemplateField.Float("expJumpModPerCharacter", 0.2f, 0f, 5f)
        .Sets<SetPieceEndBounce>((end, value) => end.expJumpModPerCharacter = value);
    public static readonly TemplateField<float> BounceBase = TemplateField.Float("bounceBase", 12f, 0f, 500f)
        .Sets<SetPieceEndBounce>((end, value) => end.bounceBase = value);
    public static readonly TemplateField<float> BounceModPerCharacter = TemplateField.Float("bounceModPerCharacter", 2f, 0f, 50f)
        .Sets<SetPieceEndBounce>((end, value) => end.bounceModPerCharacter = value);
    public static readonly TemplateField<float> FallTime = TemplateField.Float("fallTime", 1.5f, 0.1f, 10f)
        .Sets<SetPieceEndBounce>((end, value) => end.fallTime = value);

    /// <summary>Tipping progress to the tip fraction: the tower leans slowly at first, then falls ever faster.</summary>
    public static readonly TemplateField<FloatCurve> FallSpeedCurve = TemplateField.Curve("fallSpeedCurve",
        new FloatCurve(new FloatCurve.Key(0f, 0f, 0f, 0f), new FloatCurve.Key(1f, 1f, 2f, 2f)))
        .Sets<SetPieceEndBounce>((end, value) => end.fallSpeedCurve = value);

    public static readonly TemplateField<Vector3> StackCameraEuler = TemplateField.Vector3("stackCameraEuler", new Vector3(60f, 0f, 0f), -360f, 360f)
        .Sets<SetPieceEndBounce>((end, value) => end.stackCameraEuler = value);
    public static readonly TemplateField<float> StackCameraOffsetYExtra = TemplateField.Float("stackCameraOffsetYExtra", 3.85f, -100f, 100f)
        .Sets<SetPieceEndBounce>((end, value) => end.stackCameraOffsetYExtra = value);
    public static readonly TemplateField<float> StackCameraOffsetZPerCharacter = TemplateField.Float("stackCameraOffsetZPerCharacter", -0.5f, -10f, 10f)
        .Sets<SetPieceEndBounce>((end, value) => end.stackCameraOffsetZPerCharacter = value);
    public static readonly TemplateField<float> StackCameraOffsetZBaseValue = TemplateField.Float("stackCameraOffsetZBaseValue", -0.5f, -100f, 100f)
        .Sets<SetPieceEndBounce>((end, value) => end.stackCameraOffsetZBaseValue = value);
    public static readonly TemplateField<Vector3> JumpCameraOffset = TemplateField.Vector3("jumpCameraOffset", new Vector3(0f, 6f, -3f), -100f, 100f)
        .Sets<SetPieceEndBounce>((end, value) => end.jumpCameraOffset = value);
    public static readonly TemplateField<Vector3> JumpCameraEuler = TemplateField.Vector3("jumpCameraEuler", new Vector3(54f, 0f, 0f), -360f, 360f)
        .Sets<SetPieceEndBounce>((end, value) => end.jumpCameraEuler = value);
    /// <summary>Height of the pads under the road's end; they stay above the main scene's ground, 16 under the road.</summary>
    public static readonly TemplateField<float> LandingPadHeightOffset = TemplateField.Float("landingPadHeightOffset", -6f, -15f, 0f)
        .Sets<SetPieceEndBounce>((end, value) => end.landingPadHeightOffset = value);
    public static readonly TemplateField<float> LandingPadTotalLength = TemplateField.Float("landingPadTotalLength", 600f, 10f, 5000f)
        .Sets<SetPieceEndBounce>((end, value) => end.landingPadTotalLength = value);
    public static readonly TemplateField<float> LandingPadMinOverlap = TemplateField.Float("landingPadMinOverlap", 6f, 0f, 100f)
        .Sets<SetPieceEndBounce>((end, value) => end.landingPadMinOverlap = value);
    public static readonly TemplateField<float> LandingPadZSize = TemplateField.Float("landingPadZSize", 15f, 2f, 100f)
        .Sets<SetPieceEndBounce>((end, value) => end.landingPadZSize = value);

    /// <summary>The scoring pads' colours before and after they light, by place in the strip.</summary>
    public static readonly TemplateField<ColorGradient> InactiveGradient = TemplateField.Gradient("inactiveGradient", LandingPadTemplate.InactiveRamp);
    public static readonly TemplateField<ColorGradient> ActiveGradient = TemplateField.Gradient("activeGradient", LandingPadTemplate.ActiveRamp);

    /// <summary>Camera distances along the road at which the pads' numbers start to fade and have gone.</summary>
    public static readonly TemplateField<Vector2> FadeRange = TemplateField.Vector2("fadeRange", new Vector2(98f, 180f), 0f, 5000f);

    public static readonly TemplateField<float> CartMaxLag = TemplateField.Float("cartMaxLag", 5f, 0f, 50f)
        .Sets<BounceCart>((cart, value) => cart.maxLag = value);
    public static readonly TemplateField<float> CartCatchUpHeight = TemplateField.Float("cartCatchUpHeight", 15f, -1000f, 1000f)
        .Sets<BounceCart>((cart, value) => cart.catchUpHeight = value);
    public static readonly TemplateField<float> CartInPositionByHeight = TemplateField.Float("cartInPositionByHeight", 3f, -1000f, 1000f)
        .Sets<BounceCart>((cart, value) => cart.inPositionByHeight = value);
    public static readonly TemplateField<float> CartBounceTime = TemplateField.Float("cartBounceTime", 1f, 0.05f, 10f)
        .Sets<BounceCart>((cart, value) => cart.bounceTime = value);

    public static LevelTemplate Template { get; } = new(Name,
    [
        StartZ, EdgeZ, SetPieceYPos, JumpAngle, JumpSpeed, ExpJumpModPerCharacter, BounceBase, BounceModPerCharacter, FallTime,
        FallSpeedCurve, StackCameraEuler, StackCameraOffsetYExtra, StackCameraOffsetZPerCharacter, StackCameraOffsetZBaseValue,
        JumpCameraOffset, JumpCameraEuler, LandingPadHeightOffset, LandingPadTotalLength, LandingPadMinOverlap, LandingPadZSize,
        InactiveGradient, ActiveGradient, FadeRange, CartMaxLag, CartCatchUpHeight, CartInPositionByHeight, CartBounceTime,
    ], Build);

    // The set piece's own surfaces and effects, in one place.
    private const float FinishLineWidth = 0.6f;
    private static readonly Rgba FountainColor = Rgba.FromBytes(120, 230, 255);
    private static readonly Rgba ExplosionColorLeft = Rgba.FromBytes(255, 206, 60);
    private static readonly Rgba ExplosionColorRight = Rgba.FromBytes(255, 96, 170);
    /// <summary>The confetti over the scorer: bright and many-coloured.</summary>
    private static readonly Rgba[] ConfettiColors =
    [
        Rgba.FromBytes(255, 214, 40), Rgba.FromBytes(255, 72, 120), Rgba.FromBytes(64, 200, 255),
        Rgba.FromBytes(120, 230, 90), Rgba.FromBytes(190, 110, 255), Rgba.FromBytes(255, 140, 40), Rgba.FromBytes(255, 255, 255),
    ];

    /// <summary>Where the strip of landing pads begins along the road (the first pad under the road's end) and how high the pads lie.</summary>
    public static (float startZ, float height) PadStrip(TemplateValues values)
    {
        float size = values.Get(LandingPadZSize);
        float overlapPads = MathF.Ceiling(values.Get(LandingPadMinOverlap) / size);
        return (values.Get(EdgeZ) - size * overlapPads, values.Get(SetPieceYPos) + values.Get(LandingPadHeightOffset));
    }

    private static void Build(SceneObject root, TemplateValues values)
    {
        var end = root.AddComponent<SetPieceEndBounce>();
        values.ApplyTo(end, Template.Fields);
        var fade = values.Get(FadeRange);
        end.landingPadPrefab = LandingPadTemplate.Create(end.landingPadZSize, values.Get(InactiveGradient), values.Get(ActiveGradient), fade);
        end.endLandingPadPrefab = LandingPadTemplate.CreateEnd(end.landingPadZSize, fade);

        var cart = BounceCartTemplate.Build(root.CreateChild(BounceCartTemplate.Name));
        values.ApplyTo(cart, Template.Fields);
        end.bounceCart = cart;

        var line = root.CreateChild("Finish Line").AddComponent<LineRenderer>();
        line.SharedMaterial = RoleMaterials.Helper;
        line.Width = FinishLineWidth;
        end.finishLine = line;
        end.explosions = [Explosion(root, "Explosion Left", ExplosionColorLeft), Explosion(root, "Explosion Right", ExplosionColorRight)];
        end.fountains = [Fountain(root, "Fountain Left"), Fountain(root, "Fountain Right")];

        var sprinklerObject = root.CreateChild("Sprinkler");
        // Upside down: it showers the scorer with confetti from above.
        sprinklerObject.Transform.LocalRotation = GameMath.Euler(180f, 0f, 0f);
        var sprinkler = sprinklerObject.AddComponent<ParticleEmitter>();
        sprinkler.Loop = true;
        sprinkler.Rate = 160f;
        sprinkler.Speed = 5f;
        sprinkler.SpreadAngle = 60f;
        sprinkler.Lifetime = 3.2f;
        sprinkler.Size = 0.18f;
        // Paper flutters down slowly.
        sprinkler.Gravity = new Vector3(0f, -3.5f, 0f);
        sprinkler.Flat = true;
        sprinkler.Palette = ConfettiColors;
        end.sprinkler = sprinkler;
    }

    private static ParticleEmitter Explosion(SceneObject root, string name, Rgba color)
    {
        var emitter = root.CreateChild(name).AddComponent<ParticleEmitter>();
        emitter.BurstCount = 90;
        emitter.Speed = 10f;
        emitter.Lifetime = 1.4f;
        emitter.Size = 0.45f;
        emitter.Color = color;
        return emitter;
    }

    private static ParticleEmitter Fountain(SceneObject root, string name)
    {
        var emitter = root.CreateChild(name).AddComponent<ParticleEmitter>();
        emitter.Loop = true;
        emitter.Rate = 70f;
        emitter.Speed = 11f;
        emitter.SpreadAngle = 10f;
        emitter.Lifetime = 1.3f;
        emitter.Size = 0.35f;
        emitter.Color = FountainColor;
        return emitter;
    }

    /// <summary>
    /// A level can only end through its end bounce: it needs exactly one, with the take-over before the edge, a road
    /// that reaches the edge at the end bounce's height and stops there, and a fall curve that tips the tower far
    /// enough to jump.
    /// </summary>
    public static void CheckLevel(LevelFile level, List<string> errors)
    {
        var ends = new List<int>();
        for (int i = 0; i < level.Objects.Count; i++)
        {
            if (level.Objects[i].Template == Template)
                ends.Add(i);
        }
        if (ends.Count == 0)
        {
            errors.Add($"{level.FileName}: objects: a level ends with exactly one \"{Name}\", found none: a level that cannot end cannot be played");
            return;
        }
        for (int i = 1; i < ends.Count; i++)
            errors.Add(level.Error(ends[i], "", $"a second \"{Name}\": {level.Mention(ends[0])} already ends the level; a level ends with exactly one"));
        if (ends.Count > 1)
            return;
        int index = ends[0];
        var values = level.Objects[index].Values;
        string path = $"{level.Name(index)}: fields";
        float startZ = values.Get(StartZ);
        float edgeZ = values.Get(EdgeZ);
        float y = values.Get(SetPieceYPos);
        if (startZ >= edgeZ)
            errors.Add($"{path}.startZ: the take-over at {Text(startZ)} must come before the edge at {Text(edgeZ)}");

        bool reached = false;
        foreach (var placed in level.Objects)
        {
            if (placed.Template != RoadTemplate.Template)
                continue;
            float from = placed.Position.Z;
            float to = from + placed.Values.Get(RoadTemplate.Length);
            if (from < edgeZ - EdgeTolerance && to > edgeZ + EdgeTolerance)
                errors.Add($"{path}.edgeZ: the road from {Text(from)} to {Text(to)} runs on past the edge at {Text(edgeZ)}, over the landing pads");
            if (MathF.Abs(to - edgeZ) <= EdgeTolerance && MathF.Abs(placed.Position.Y - y) <= EdgeTolerance)
                reached = true;
        }
        if (!reached)
            errors.Add($"{path}.edgeZ: no road at height {Text(y)} ends at the edge at {Text(edgeZ)}");

        float needed = values.Get(JumpAngle) / 90f;
        var curve = values.Get(FallSpeedCurve);
        float last = curve.Keys.Count > 0 ? MathF.Max(0f, curve.Keys[^1].time) : 0f;
        float most = 0f;
        for (int i = 0; i <= FallCurveSamples; i++)
            most = MathF.Max(most, GameMath.Clamp01(curve.Evaluate(last * i / FallCurveSamples)));
        if (most < needed)
            errors.Add($"{path}.fallSpeedCurve: reaches {Text(most)} at most, so the tower never tips to jumpAngle ({Text(needed)} needed)");
    }

    private static string Text(float value) => value.ToString("0.###", CultureInfo.InvariantCulture);
}
