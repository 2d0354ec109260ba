using System.Numerics;
using Kestor.Flow;
using Kestor.Platform;
using Kestor.Platform.Rendering;

namespace Kestor.Course;

/// <summary>
/// Fills a box of the sky with clouds, each a randomly chosen template at a random place, kept apart by a smallest
/// spacing as far as the box allows. The clouds are made again whenever the wanted number changes or a designer asks.
/// </summary>
public sealed class CloudGenerator : Component
{
    public const string NoTemplatesError = "CloudGenerator has no cloud templates to make clouds of";

    /// <summary>Places tried again for one cloud that lands too near another before it is left where it fell.</summary>
    private const int MaxFailedPlaces = 1000;

    /// <summary>Set to make the clouds again; cleared once they are made.</summary>
    public bool forceUpdate;

    /// <summary>Upper corner of the box the clouds are placed in, world coordinates.</summary>
    public Vector3 spawnBoxMax;

    /// <summary>Lower corner of that box.</summary>
    public Vector3 spawnBoxMin;

    public int cloudAmount;

    /// <summary>Smallest distance between two clouds' middles.</summary>
    public float minSpacing;

    public SpawnTemplate[] cloudPrefabs = [];
    public List<SceneObject> instantiatedClouds = [];

    private bool reportedNoTemplates;

    /// <summary>Where the generator stood when it made the clouds: they move with it from there.</summary>
    private Vector3 madeAt;

    protected internal override void Update()
    {
        if (instantiatedClouds.Count == cloudAmount && !forceUpdate)
            return;
        forceUpdate = false;
        foreach (var cloud in instantiatedClouds)
            Engine.DestroyImmediate(cloud);
        instantiatedClouds.Clear();
        if (cloudAmount > 0 && cloudPrefabs.Length == 0)
        {
            ReportNoTemplates();
            return;
        }
        madeAt = Transform.Position;
        var random = Engine.Random;
        for (int i = 0; i < cloudAmount; i++)
        {
            var template = cloudPrefabs[random.Range(0, cloudPrefabs.Length)];
            var cloud = Engine.Instantiate(template, Vector3.Zero, Quaternion.Identity, Transform);
            instantiatedClouds.Add(cloud);
            Place(cloud);
            if (i == 0)
                continue;
            for (int failures = 0; TooNear(cloud);)
            {
                if (++failures > MaxFailedPlaces)
                    break;
                Place(cloud);
            }
        }
    }

    /// <summary>The box the clouds were placed in, carried along as far as the generator has moved since.</summary>
    protected internal override void OnDrawGizmos(DebugDraw draw)
    {
        var moved = Transform.Position - madeAt;
        draw.DrawWireBox(spawnBoxMin + moved, spawnBoxMax + moved, Rgba.White);
    }

    private void Place(SceneObject cloud)
    {
        var random = Engine.Random;
        cloud.Transform.Position = new Vector3(
            random.Range(spawnBoxMin.X, spawnBoxMax.X),
            random.Range(spawnBoxMin.Y, spawnBoxMax.Y),
            random.Range(spawnBoxMin.Z, spawnBoxMax.Z));
    }

    private bool TooNear(SceneObject cloud)
    {
        var at = cloud.Transform.Position;
        foreach (var other in instantiatedClouds)
        {
            if (other != cloud && Vector3.Distance(at, other.Transform.Position) < minSpacing)
                return true;
        }
        return false;
    }

    private void ReportNoTemplates()
    {
        if (reportedNoTemplates)
            return;
        reportedNoTemplates = true;
        Engine.Services.Log.Error(NoTemplatesError);
        RevisedGameControl.SubmitErrorToGA(ErrorSeverity.Error, NoTemplatesError, Describe());
    }
}
