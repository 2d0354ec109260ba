using System.Numerics;
using Kestor.Platform;

namespace Kestor.Desktop.Rendering;

/// <summary>
/// What the renderer keeps with one mesh renderer from frame to frame: its uploaded meshes, the figure it is a
/// limb of, and the batch it went into last. A crowd has thousands of limbs, and looking each of these up
/// afresh every frame cost the crowd milliseconds.
/// </summary>
internal sealed class MeshSlot
{
    /// <summary>The mesh <see cref="Near"/> and <see cref="Far"/> were uploaded for.</summary>
    public Platform.Rendering.Mesh? Mesh { get; set; }

    public GpuMesh? Near { get; set; }

    /// <summary>The distant mesh drawn in its place where the figure is small, or none.</summary>
    public GpuMesh? Far { get; set; }

    /// <summary>How far off <see cref="Far"/> is drawn for (1 distant, 2 smaller still).</summary>
    public int FarDistance { get; set; }

    /// <summary>The transform's <see cref="Transform.HierarchyVersion"/> <see cref="Figure"/> was found at.</summary>
    public int HierarchyVersion { get; set; } = -1;

    public FigureSlot? Figure { get; set; }

    /// <summary>The batch this renderer went into last; used again while it holds the same mesh and colour.</summary>
    public DrawBatch? Batch { get; set; }

    /// <summary>Its object's pose at the step before the last, to draw it between the two.</summary>
    private StepPose pose = new();

    public void KeepPose(in Matrix4x4 world, int step) => pose.Keep(world, step);

    public Matrix4x4 PoseAt(in Matrix4x4 current, int step, float blend) => pose.At(current, step, blend);
}
