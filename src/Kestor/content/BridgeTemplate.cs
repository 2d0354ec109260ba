using System.Numerics;
using Kestor.Content.Levels;
using Kestor.Platform;
using Kestor.Platform.Rendering;
using Kestor.SetPieces;

namespace Kestor.Content;

/// <summary>
/// The bridge set piece: the stretch of road from <see cref="StartZ"/> to <see cref="EndZ"/> over a gap from
/// <see cref="GapStartZ"/> to <see cref="GapEndZ"/>, which the first <see cref="BridgeLength"/> characters close
/// by tipping over it as a column. It builds its signs, boundary lines, fountains and explosions; the gap itself
/// is the level's: two road pieces with the gap between them. All its positions are world positions, so the
/// object's own position does not matter.
/// </summary>
public static class BridgeTemplate
{
    public const string Name = "Bridge";

    private const float MaxZ = LevelFileLoader.MaxDistance;

    /// <summary>Width of a boundary line across the road.</summary>
    private const float LineWidth = 0.15f;

    public static readonly TemplateField<float> StartZ = TemplateField.Float("startZ", 0f, -MaxZ, MaxZ, required: true)
        .Sets<SetPieceBridge>((bridge, value) => bridge.startZ = value);
    public static readonly TemplateField<float> EndZ = TemplateField.Float("endZ", 0f, -MaxZ, MaxZ, required: true)
        .Sets<SetPieceBridge>((bridge, value) => bridge.endZ = value);
    public static readonly TemplateField<float> GapStartZ = TemplateField.Float("gapStartZ", 0f, -MaxZ, MaxZ, required: true)
        .Sets<SetPieceBridge>((bridge, value) => bridge.gapStartZ = value);
    public static readonly TemplateField<float> GapEndZ = TemplateField.Float("gapEndZ", 0f, -MaxZ, MaxZ, required: true)
        .Sets<SetPieceBridge>((bridge, value) => bridge.gapEndZ = value);

    /// <summary>Height of the road surface of the set piece.</summary>
    public static readonly TemplateField<float> SetPieceYPos = TemplateField.Float("setPieceYPos", 0f, -1000f, 1000f)
        .Sets<SetPieceBridge>((bridge, value) => bridge.setPieceYPos = value);

    /// <summary>Characters that form the bridge: the gap is this many unit heights long.</summary>
    public static readonly TemplateField<int> BridgeLength = TemplateField.Int("bridgeLength", 5, 1, 100, required: true)
        .Sets<SetPieceBridge>((bridge, value) => bridge.bridgeLength = value);

    public static readonly TemplateField<float> DestroyBridgeCharactersAfter = TemplateField.Float("destroyBridgeCharactersAfter", 10f, 0f, 60f)
        .Sets<SetPieceBridge>((bridge, value) => bridge.destroyBridgeCharactersAfter = value);

    /// <summary>The column's tip over the share of the last stretch covered: slow to leave upright, falling faster.</summary>
    public static readonly TemplateField<FloatCurve> BridgeFallSpeedCurve = TemplateField.Curve("bridgeFallSpeedCurve",
        new FloatCurve(new FloatCurve.Key(0f, 0f, 0f, 0f), new FloatCurve.Key(1f, 1f, 2f, 2f)))
        .Sets<SetPieceBridge>((bridge, value) => bridge.bridgeFallSpeedCurve = value);

    public static readonly TemplateField<float> SignSpacing = TemplateField.Float("signSpacing", 4f, 0.5f, 100f)
        .Sets<SetPieceBridge>((bridge, value) => bridge.signSpacing = value);
    public static readonly TemplateField<float> SignGapFromStart = TemplateField.Float("signGapFromStart", 4f, 0f, 1000f)
        .Sets<SetPieceBridge>((bridge, value) => bridge.signGapFromStart = value);
    public static readonly TemplateField<float> SignWidth = TemplateField.Float("signWidth", 4f, 0f, 50f)
        .Sets<SetPieceBridge>((bridge, value) => bridge.signWidth = value);
    public static readonly TemplateField<bool> BuildSigns = TemplateField.Bool("buildSigns", false)
        .Sets<SetPieceBridge>((bridge, value) => bridge.buildSigns = value);

    public static LevelTemplate Template { get; } = new(Name,
        [StartZ, EndZ, GapStartZ, GapEndZ, SetPieceYPos, BridgeLength, DestroyBridgeCharactersAfter, BridgeFallSpeedCurve,
            SignSpacing, SignGapFromStart, SignWidth, BuildSigns],
        Build, Check);

    /// <summary>How far a road's end may be from the gap's edge and still meet it.</summary>
    private const float EdgeTolerance = 0.05f;

    private static readonly SpawnTemplate Sign = SignTemplate.Create();

    /// <summary>
    /// Every bridge's gap is the level's own: a road at the bridge's height ends at the gap's start, another begins
    /// at its end, and no road at that height runs across the gap; and the gap is as long as the column of
    /// <see cref="BridgeLength"/> characters laid flat over it.
    /// </summary>
    public static void CheckLevel(LevelFile level, List<string> errors)
    {
        for (int i = 0; i < level.Objects.Count; i++)
        {
            var bridge = level.Objects[i];
            if (bridge.Template != Template)
                continue;
            var values = bridge.Values;
            float gapStart = values.Get(GapStartZ), gapEnd = values.Get(GapEndZ), y = values.Get(SetPieceYPos);
            string path = $"{level.Name(i)}: fields";
            bool before = false, after = false;
            foreach (var placed in level.Objects)
            {
                if (placed.Template != RoadTemplate.Template || MathF.Abs(placed.Position.Y - y) > EdgeTolerance)
                    continue;
                float from = placed.Position.Z;
                float to = from + placed.Values.Get(RoadTemplate.Length);
                before |= MathF.Abs(to - gapStart) <= EdgeTolerance;
                after |= MathF.Abs(from - gapEnd) <= EdgeTolerance;
                if (from < gapEnd - EdgeTolerance && to > gapStart + EdgeTolerance)
                    errors.Add(FormattableString.Invariant($"{path}: the road from {from} to {to} runs across the gap from {gapStart} to {gapEnd}"));
            }
            if (!before)
                errors.Add(FormattableString.Invariant($"{path}.gapStartZ: no road at height {y} ends at the gap's start at {gapStart}"));
            if (!after)
                errors.Add(FormattableString.Invariant($"{path}.gapEndZ: no road at height {y} starts at the gap's end at {gapEnd}"));
            float unitHeight = UnitHeight(level);
            int fits = GameMath.RoundToInt((gapEnd - gapStart) / unitHeight);
            int length = values.Get(BridgeLength);
            if (length != fits)
                errors.Add(FormattableString.Invariant(
                    $"{path}.bridgeLength: {length} characters of height {unitHeight} bridge {length * unitHeight:0.###} units, but the gap from {gapStart} to {gapEnd} is {gapEnd - gapStart:0.###} long: make bridgeLength {fits} or the gap {length * unitHeight:0.###} long"));
        }
    }

    /// <summary>Height of one character as the level plays: its own unit size goes with its own character template.</summary>
    private static float UnitHeight(LevelFile level) =>
        level.Settings.Has(LevelSettings.LevelCharacterPrefab) ? level.Settings.Get(LevelSettings.LevelUnitSize).Y : SetPieceBridge.EditorUnitHeight;

    /// <summary>The order of the stretch's z positions, which the sequence relies on.</summary>
    private static IEnumerable<(string field, string error)> Check(TemplateValues values)
    {
        float start = values.Get(StartZ), gapStart = values.Get(GapStartZ), gapEnd = values.Get(GapEndZ), end = values.Get(EndZ);
        if (gapStart <= start)
            yield return (GapStartZ.Name, FormattableString.Invariant($"must be beyond startZ ({start}), got {gapStart}"));
        if (gapEnd <= gapStart)
            yield return (GapEndZ.Name, FormattableString.Invariant($"must be beyond gapStartZ ({gapStart}), got {gapEnd}"));
        if (end <= gapEnd)
            yield return (EndZ.Name, FormattableString.Invariant($"must be beyond gapEndZ ({gapEnd}), got {end}"));
    }

    private static void Build(SceneObject root, TemplateValues values)
    {
        var bridge = root.AddComponent<SetPieceBridge>();
        values.ApplyTo(bridge, Template.Fields);
        bridge.signPrefab = Sign;
        bridge.boundaryLines = [Line(root, "Start Line"), Line(root, "End Line")];
        bridge.fountains = [Fountain(root, "Fountain Left"), Fountain(root, "Fountain Right")];
        bridge.explosions = [Explosion(root, "Explosion Left"), Explosion(root, "Explosion Right")];
    }

    private static LineRenderer Line(SceneObject root, string name)
    {
        var line = root.CreateChild(name).AddComponent<LineRenderer>();
        line.Width = LineWidth;
        line.SharedMaterial = RoleMaterials.Helper;
        return line;
    }

    /// <summary>A spray of sparks up from the road beside the far end, from the crossing until the crowd is handed back.</summary>
    private static ParticleEmitter Fountain(SceneObject root, string name)
    {
        var emitter = root.CreateChild(name).AddComponent<ParticleEmitter>();
        emitter.Color = Rgba.FromBytes(255, 236, 120);
        emitter.Loop = true;
        emitter.Rate = 60f;
        emitter.SpreadAngle = 18f;
        emitter.Lifetime = 1.3f;
        emitter.Speed = 8f;
        emitter.Size = 0.16f;
        return emitter;
    }

    /// <summary>A bright burst above the gap as the crowd starts across.</summary>
    private static ParticleEmitter Explosion(SceneObject root, string name)
    {
        var emitter = root.CreateChild(name).AddComponent<ParticleEmitter>();
        emitter.Color = Rgba.FromBytes(255, 150, 60);
        emitter.BurstCount = 40;
        emitter.Lifetime = 0.9f;
        emitter.Speed = 6f;
        emitter.Size = 0.22f;
        emitter.Gravity = new Vector3(0f, -4f, 0f);
        return emitter;
    }
}
