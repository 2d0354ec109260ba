using System.Text.Json;
using System.Text.Json.Nodes;

namespace Kestor.Tests.Autoplay;

/// <summary>
/// Levels the bot has never seen, made from a shipped one: its deadly walls, spinners and wrecking balls moved
/// sideways within the road, the moving ones set going at another point of their round, and the groups waiting
/// on the road moved about. Platforms and what waits on them, bridges, the road and the end stay where they are.
/// </summary>
internal static class LevelVariations
{
    /// <summary>Furthest a deadly part is moved sideways: a way past it stays wide enough for four abreast.</summary>
    private const double Sideways = 0.5;

    /// <summary>Furthest a waiting group is moved across and along the road.</summary>
    private const double GroupAcross = 1.2;
    private const double GroupAlong = 3.0;

    /// <summary>Where the middle of a moved character may stand: on the road, clear of its edge.</summary>
    private const double RoadEdge = 4.6;

    private static readonly JsonDocumentOptions Reading = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    public static string Vary(string json, int seed)
    {
        var random = new Random(seed);
        var level = JsonNode.Parse(json, documentOptions: Reading)!;
        var groupShifts = new Dictionary<double, (double x, double z)>();
        foreach (var placed in level["objects"]!.AsArray())
        {
            string template = placed!["template"]!.GetValue<string>();
            var position = placed["position"]!.AsArray();
            var fields = placed["fields"] as JsonObject;
            bool deadlyWall = template == "Obstacle" && fields?["deadly"]?.GetValue<bool>() != false;
            if (deadlyWall || template is "Deadly Block" or "Spinner")
            {
                position[0] = Round(position[0]!.GetValue<double>() + Between(random, -Sideways, Sideways));
                if (template == "Spinner")
                    fields!["startAngle"] = Round(Between(random, 0, 360));
            }
            else if (template == "Pendulum")
            {
                fields ??= [];
                placed["fields"] = fields;
                fields["startValue"] = Round(Between(random, 0, 2));
            }
            else if (template == "Character" && position[1]!.GetValue<double>() == 0)
            {
                double z = position[2]!.GetValue<double>();
                if (!groupShifts.TryGetValue(z, out var shift))
                    groupShifts[z] = shift = (Between(random, -GroupAcross, GroupAcross), Between(random, -GroupAlong, GroupAlong));
                position[0] = Round(Math.Clamp(position[0]!.GetValue<double>() + shift.x, -RoadEdge, RoadEdge));
                position[2] = Round(z + shift.z);
            }
        }
        return level.ToJsonString();
    }

    private static double Between(Random random, double low, double high) => low + random.NextDouble() * (high - low);

    private static double Round(double value) => Math.Round(value, 3);
}
