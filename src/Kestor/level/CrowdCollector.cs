using System.Numerics;
using Kestor.Character;
using Kestor.Flow;
using Kestor.Platform;
using Kestor.Platform.Physics;
using Kestor.Platform.Services;
using Kestor.Presentation;
using Kestor.UI;

namespace Kestor.Level;

/// <summary>
/// Waiting characters joining the crowd: the rank they join, the pulse, the combo's sound and score, and the
/// waiting characters a newcomer already stands against, who join straight after it.
/// </summary>
public sealed class CrowdCollector
{
    /// <summary>Score a collected character brings.</summary>
    private const int CollectScore = 5;

    /// <summary>Pitch step per combo number beyond the end of the collection sounds.</summary>
    private const float ComboPitchIncrement = 0.02f;

    /// <summary>Font size of a collection's score riser.</summary>
    private const float CollectRiserFontSize = 64f;

    private const string CollectRiserText = "+5";

    private readonly LevelControl level;

    /// <summary>Characters whose objects never collect anybody; nothing fills it, the "Player" tag decides who collects.</summary>
    private readonly List<RevisedCharacter> waitingCharacters = [];

    /// <summary>Seconds after the last collection within which a further collection continues the combo.</summary>
    private readonly float comboLimit = 1f;

    /// <summary>Game-clock time of the last collection; none yet when the level starts, so its first collection starts a combo.</summary>
    private float lastCombo = float.NegativeInfinity;

    /// <summary>Place of the last collection in its combo: 0 for the first, 1 for the second, ...</summary>
    private int comboNo;

    /// <summary>Characters just collected whose bodies have yet to touch the waiting characters they overlap.</summary>
    private readonly List<RevisedCharacter> newMembers = [];
    private readonly List<Collider> touchedByNewMember = [];
    private bool collectingTouched;

    public CrowdCollector(LevelControl level) => this.level = level;

    /// <summary>
    /// A crowd member touched a waiting character: it joins the crowd on the rank where it stands, with a
    /// medium pulse, the combo's collection sound and 5 points shown by a "+5" riser above it.
    /// </summary>
    public void Collect(RevisedCharacter inCharacter, SceneObject collidedCharacter)
    {
        if (!Component.Exists(inCharacter) || !SceneObject.Exists(collidedCharacter))
        {
            level.Report(ErrorSeverity.Warning, "Null found when Collecting Character");
            return;
        }
        for (int i = 0; i < waitingCharacters.Count; i++)
        {
            if (Component.Exists(waitingCharacters[i]) && waitingCharacters[i].SceneObject == collidedCharacter)
                return;
        }
        level.AddToRank(inCharacter.RankTarget, inCharacter);
        level.Engine.Services.Haptics.Pulse(HapticPulse.Medium);
        inCharacter.SetCollected(true);

        float now = level.Engine.Time.Now;
        comboNo = now > lastCombo + comboLimit ? 0 : comboNo + 1;
        lastCombo = now;
        if (Component.Exists(RevisedAudioManager.inst))
            RevisedAudioManager.inst!.PlayComboSFX(RevisedAudioManager.inst.collectionSfxList, comboNo, ComboPitchIncrement);

        level.levelScore += CollectScore;
        var p = inCharacter.Transform.Position;
        var riserStart = new Vector2(0.5f, 0.5f);
        if (level.Engine.MainCamera is { } camera)
        {
            var v = camera.WorldToViewportPoint(new Vector3(p.X, p.Y + RevisedGameControl.UnitSize.Y, p.Z));
            riserStart = new Vector2(v.X, v.Y);
        }
        if (Component.Exists(UIControl.inst))
            UIControl.inst!.UpdateScore(level.levelScore, riserStart, CollectRiserText, CollectRiserFontSize);

        newMembers.Add(inCharacter);
        if (!collectingTouched)
            CollectWhatNewMembersTouch();
    }

    /// <summary>
    /// A character just collected touches at once the waiting characters its body overlaps where it stands: a
    /// group waiting shoulder to shoulder is collected one after another, before the crowd walks the new members
    /// away from their neighbours. Members collected meanwhile are looked at in turn.
    /// </summary>
    private void CollectWhatNewMembersTouch()
    {
        collectingTouched = true;
        try
        {
            for (int i = 0; i < newMembers.Count; i++)
            {
                var bodies = newMembers[i].characterRigidbodyControlList;
                if (bodies.Count > 0 && Component.Exists(bodies[0]))
                    TouchWithBody(bodies[0].SceneObject);
            }
        }
        finally
        {
            newMembers.Clear();
            collectingTouched = false;
        }
    }

    /// <summary>Every body that <paramref name="carrier"/>'s solid colliders overlap meets them as a trigger contact.</summary>
    private void TouchWithBody(SceneObject carrier)
    {
        var components = carrier.Components;
        for (int c = 0; c < components.Count; c++)
        {
            if (components[c] is not Collider { IsTrigger: false, IsActiveAndEnabled: true } body)
                continue;
            touchedByNewMember.Clear();
            level.Engine.Physics.Overlapping(body, touchedByNewMember);
            for (int j = 0; j < touchedByNewMember.Count; j++)
            {
                var touched = touchedByNewMember[j].SceneObject.GetComponent<CharacterRigidbodyControl>();
                if (Component.Exists(touched))
                    touched!.TriggerContactBegins(body);
            }
        }
        touchedByNewMember.Clear();
    }
}
