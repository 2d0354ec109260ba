using System.Numerics;
using Kestor.Character;
using Kestor.Platform;
using Kestor.Presentation;

namespace Kestor.SetPieces;

/// <summary>
/// The cart that waits below the end of the road. Told to follow the end bounce's jumper, it rolls along the road
/// to stay under it, the closer the lower the jumper flies, its wheels turning with the distance rolled. Its bed
/// carries the trigger tagged "Bounce" that gives the jumper its one bounce; the bed answers with a squash and
/// stretch and a sound.
/// </summary>
public sealed class BounceCart : Component
{
    public SceneObject?[] wheels = new SceneObject?[4];
    public SceneObject? bounceBed;

    /// <summary>Added to the bed's height scale over the bounce (progress 0 to 1).</summary>
    public FloatCurve yBounceScaleCurve = FloatCurve.Constant(0f);

    /// <summary>Added to the bed's width and length scale over the bounce.</summary>
    public FloatCurve xzBounceScaleCurve = FloatCurve.Constant(0f);

    /// <summary>The bed's local height over the bounce.</summary>
    public FloatCurve yBouncePositionCurve = FloatCurve.Constant(0f);

    /// <summary>Seconds the bed's bounce lasts.</summary>
    public float bounceTime = 1f;

    /// <summary>Largest distance along the road the cart may keep from the followed character.</summary>
    public float maxLag = 5f;
    public float wheelDiameter = 3f;

    /// <summary>World height of the followed body at and above which the full lag is allowed.</summary>
    public float catchUpHeight = 15f;

    /// <summary>World height of the followed body at and below which the cart stands right under it.</summary>
    public float inPositionByHeight = 3f;
    public float wheelCircumference;
    public float preZPosition;
    public RevisedCharacter? followChar;

    protected internal override void Awake()
    {
        wheelCircumference = wheelDiameter * 3.1415927f;
        preZPosition = Transform.Position.Z;
    }

    /// <summary>Follows <paramref name="inCharacer"/> until it bounces, then plays the bed's bounce.</summary>
    public void FollowCharacter(RevisedCharacter inCharacer)
    {
        followChar = inCharacer;
        StartSequence(FollowCharacterCR());
    }

    /// <summary>The distance along the road the cart may keep from a body at height <paramref name="h"/>.</summary>
    public float LagAtHeight(float h) =>
        maxLag * GameMath.Clamp01((h - inPositionByHeight) / (catchUpHeight - inPositionByHeight));

    /// <summary>Turns every wheel by the distance the cart rolled since the last turn, forward rolling turning up towards forward.</summary>
    private void TurnWheels()
    {
        float z = Transform.Position.Z;
        float d = z - preZPosition;
        float degrees = d / wheelCircumference * 360f;
        for (int i = 0; i < wheels.Length; i++)
        {
            if (SceneObject.Exists(wheels[i]))
                wheels[i]!.Transform.Rotate(Vector3.UnitX, degrees);
        }
        preZPosition = z;
    }

    private IEnumerator<Wait?> FollowCharacterCR()
    {
        while (Exists(followChar) && !followChar!.bounced)
        {
            var body = followChar.rootRBPos;
            float lag = LagAtHeight(body.Y);
            var position = Transform.Position;
            float z = Math.Clamp(position.Z, body.Z - lag, body.Z + lag);
            if (z != position.Z)
                Transform.Position = new Vector3(position.X, position.Y, z);
            TurnWheels();
            yield return null;
        }
        if (!Exists(followChar))
            yield break;
        float timer = 0f;
        if (Exists(RevisedAudioManager.inst))
            RevisedAudioManager.inst!.PlaySingleSound(RevisedAudioManager.inst.bounceSfx);
        while (timer < bounceTime)
        {
            timer += Engine.Time.DeltaTime;
            float t = timer / bounceTime;
            if (SceneObject.Exists(bounceBed))
            {
                float xz = 1f + xzBounceScaleCurve.Evaluate(t);
                bounceBed!.Transform.LocalScale = new Vector3(xz, 1f + yBounceScaleCurve.Evaluate(t), xz);
                bounceBed.Transform.LocalPosition = new Vector3(0f, yBouncePositionCurve.Evaluate(t), 0f);
            }
            yield return null;
        }
    }
}
