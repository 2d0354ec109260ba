using System.Numerics;
using Kestor.Platform;
using Kestor.Platform.Rendering;
using Kestor.Presentation;

namespace Kestor.Content.Overlay;

/// <summary>Builds a camera rig: the main camera and the rig that places it.</summary>
public static class CameraRigBuilder
{
    /// <summary>Vertical field of view of the game camera in degrees.</summary>
    public const float FieldOfView = 60f;

    public static CameraScript Build(Scene scene, float fieldOfView = FieldOfView)
    {
        var root = scene.Instantiate(new SpawnTemplate("Main Camera", obj =>
        {
            obj.Tag = Camera.MainCameraTag;
            obj.AddComponent<Camera>().FieldOfView = fieldOfView;
            obj.AddComponent<CameraScript>();
        }), Vector3.Zero, Quaternion.Identity);
        return root.GetComponent<CameraScript>()!;
    }
}
