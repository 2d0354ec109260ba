using System.Numerics;
using Kestor.Platform;
using Kestor.Platform.Rendering;
using Kestor.SetPieces;

namespace Kestor.Content;

/// <summary>
/// A number sign beside the road: a board on a post with a number on its face, turned towards the crowd
/// that runs up to it. The object's position is the foot of the post.
/// </summary>
public static class SignTemplate
{
    public const string Name = "Sign";

    /// <summary>Width, height and depth of the board.</summary>
    private static readonly Vector3 BoardSize = new(1.6f, 1.1f, 0.12f);

    /// <summary>Height of the board's middle above the post's foot: above a character's head.</summary>
    private const float BoardHeight = 2.3f;

    private const float PostWidth = 0.14f;

    /// <summary>Height of a number on the board.</summary>
    private const float NumberSize = 0.85f;

    public static SpawnTemplate Create() => new(Name, Build);

    private static void Build(SceneObject root)
    {
        var sign = root.AddComponent<SignEditor>();
        DrawnPart.Box(root, "Post", new Vector3(0f, BoardHeight * 0.5f, 0f), new Vector3(PostWidth, BoardHeight, PostWidth), RoleMaterials.Sign);
        DrawnPart.Box(root, "Board", new Vector3(0f, BoardHeight, 0f), BoardSize, RoleMaterials.Sign);
        var number = root.CreateChild("Number");
        // On the face the crowd sees, a little proud of it so the board does not cover it.
        number.Transform.LocalPosition = new Vector3(0f, BoardHeight, -BoardSize.Z * 0.5f - 0.02f);
        var text = number.AddComponent<WorldText>();
        text.Size = NumberSize;
        text.SharedMaterial = RoleMaterials.Highlight;
        sign.numberText = text;
    }
}
