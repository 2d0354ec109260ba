/*
 * Drives the bounce cart through a small test world: how far it may trail its jumper, how it rolls
 * while following, and how its bed reacts to a bounce. Setup places a cart and a character, and
 * FollowCharacter ties them together. From then on advancing the world's frames moves the cart,
 * until the character's bounced flag ends the following.
 */
using System.Numerics;
using Kestor.Character;
using Kestor.Content;
using Kestor.Content.SetPieces;
using Kestor.Content.Sounds;
using Kestor.Platform;
using Kestor.Platform.Physics;
using Kestor.SetPieces;
using Kestor.Tests.Support;

namespace Kestor.Tests.SetPieces;

public sealed class BounceCartTests
{
    /// <summary>A cart at z <paramref name="cartZ"/> and a character to follow, its root body standing at <paramref name="body"/>.</summary>
    private static (BounceCart cart, RevisedCharacter character) Setup(TestWorld world, float cartZ, Vector3 body)
    {
        var cartObject = world.Create(BounceCartTemplate.Name);
        cartObject.Transform.Position = new Vector3(0f, -4.5f, cartZ);
        var cart = BounceCartTemplate.Build(cartObject);
        var character = world.Engine.Instantiate(CharacterTemplate.Create(), body, Quaternion.Identity).GetComponent<RevisedCharacter>()!;
        character.rootArrayPos = -1;
        return (cart, character);
    }

    /// <summary>
    /// The cases fit a straight line from no lag at height 3 to a lag of 5 at height 15, held level
    /// beyond both ends: height 9 gives 6 / 12 × 5 = 2.5.
    /// </summary>
    [Theory]
    [InlineData(30f, 5f)]
    [InlineData(15f, 5f)]
    [InlineData(9f, 2.5f)]
    [InlineData(3f, 0f)]
    [InlineData(-5f, 0f)]
    public void The_cart_may_trail_further_the_higher_its_jumper_flies(float height, float lag)
    {
        using var world = new TestWorld();
        var (cart, _) = Setup(world, 0f, Vector3.Zero);
        Assert.Equal(lag, cart.LagAtHeight(height), 5);
    }

    [Fact]
    public void Following_moves_the_cart_along_the_road_only_as_far_as_its_lag_and_turns_the_wheels_with_the_distance()
    {
        using var world = new TestWorld();
        // The cart starts 20 ahead of a jumper at height 20, where the lag is 5, so it must stop
        // at 100 + 5 = 105. The jumper's x of 6 must not pull it off the centre.
        var (cart, character) = Setup(world, 120f, new Vector3(6f, 20f, 100f));
        var wheel = cart.wheels[0]!;

        cart.FollowCharacter(character);

        Assert.Equal(new Vector3(0f, -4.5f, 105f), cart.Transform.Position);
        // Rolled 15 back: every wheel turned back by 15 / (3π) of a turn, its top going backwards.
        float degrees = -15f / (3f * 3.1415927f) * 360f;
        var expectedUp = Vector3.Transform(Vector3.UnitY, Quaternion.CreateFromAxisAngle(Vector3.UnitX, degrees * GameMath.Deg2Rad));
        Assert.True(Vector3.Distance(expectedUp, wheel.Transform.Up) < 1e-4f, $"wheel up {wheel.Transform.Up}, expected {expectedUp}");
        Assert.Equal(105f, cart.preZPosition);

        // At height 2 no lag is allowed, so the next frame brings the cart level with the jumper.
        character.Transform.Position = new Vector3(-3f, 2f, 130f);
        world.Frame();
        Assert.Equal(new Vector3(0f, -4.5f, 130f), cart.Transform.Position);
    }

    [Fact]
    public void The_bounce_squashes_the_bed_once_with_its_sound_and_the_cart_stops_following()
    {
        using var world = new TestWorld();
        var (cart, character) = Setup(world, 0f, new Vector3(0f, 1f, 0f));
        // The bounce is heard through the scene's sound player, so it has to exist before the
        // bounce for the play to be recorded.
        SoundPlayerBuilder.Build(world.Engine.Scenes.ActiveScene);
        world.Seconds(0.5f);
        cart.FollowCharacter(character);
        world.Frames(3);
        var bed = cart.bounceBed!;
        Assert.Equal(Vector3.One, bed.Transform.LocalScale);

        character.bounced = true;
        world.Frames(8);
        Assert.NotEqual(Vector3.One, bed.Transform.LocalScale);
        Assert.Equal([SoundBank.Shared.Bounce], world.Audio.Plays.Select(p => p.Clip));
        // The jumper is moved only after the bounce. At height 1 the lag is 0, so a cart still
        // following would end at z 50 and not stay at 0.
        character.Transform.Position = new Vector3(0f, 1f, 50f);
        world.Seconds(1.1f);
        Assert.Equal(Vector3.One, bed.Transform.LocalScale);
        Assert.Equal(Vector3.Zero, bed.Transform.LocalPosition);
        Assert.Equal(0f, cart.Transform.Position.Z);
    }

    [Fact]
    public void The_bed_carries_the_trigger_that_bounces_the_jumper()
    {
        using var world = new TestWorld();
        var (cart, _) = Setup(world, 0f, Vector3.Zero);
        var bed = cart.bounceBed!;
        Assert.Equal(CharacterRigidbodyControl.BounceTag, bed.Tag);
        Assert.True(bed.GetComponent<BoxCollider>()!.IsTrigger);
        Assert.Equal(4, cart.wheels.Length);
        Assert.Equal(3f * 3.1415927f, cart.wheelCircumference);
    }
}
