using System.Numerics;
using Kestor.Platform;

namespace Kestor.Presentation;

// Outline: the public surface others build on. The presentation work fills in the behaviour.
public sealed class CameraScript : Component
{
    public static CameraScript? inst;

    public static Vector3 StandardPosOffset => Vector3.Zero;

    public static Vector3 StandardEulerRotation => new(29, 0, 0);

    public static int RankMoveLimit => 6;

    public static void MoveToNewOffset(Vector3 newOffset)
    {
    }

    public static void MoveToNewPosition(Vector3 newTarget, bool lerpTo)
    {
    }

    public static void MoveToNewRotation(Vector3 newEulerRotation)
    {
    }

    public static void SetNewOffset(Vector3 newOffset)
    {
    }

    public static void SetNewPosition(Vector3 newTarget)
    {
    }

    public static void SetNewRotation(Vector3 newEulerRotation)
    {
    }

    public static void SetMainCamera(CameraScript newInst) => inst = newInst;
}
