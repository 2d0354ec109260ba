using System.Globalization;
using System.Numerics;
using Kestor.Platform;
using Kestor.Platform.Physics;
using Kestor.Platform.Rendering;

namespace Kestor.SetPieces;

/// <summary>
/// One pad of the strip beyond the end of the road. It shows its score multiplier lying on its surface, takes its
/// colour from its place in the strip, and lights up once, when the end bounce's jumper passes over it or when
/// anything lands on it. Its number fades out with the camera's distance so the far pads do not clutter the view.
/// </summary>
public sealed class LandingPadSingle : Component
{
    /// <summary>Seconds a lit pad takes to blend to its active colour.</summary>
    private const float LerpColorTime = 0.2f;

    private const string FloorTextPrefix = "x ";

    /// <summary>Negative behind the edge, 0 for the first pad beyond it, the number of scoring pads for the end pad.</summary>
    public int padNo;

    /// <summary>The number of scoring pads in the strip.</summary>
    public int padTotalLength;
    public MeshRenderer[] mRendSurface = [];
    public ColorGradient inactiveGradient = new();
    public ColorGradient activeGradient = new();

    /// <summary>Camera distances along the road at which the floor text starts to fade (x) and has gone (y).</summary>
    public Vector2 fadeRange = new(98f, 180f);
    public float camDistance;
    public Rgba clearColor = new(1f, 1f, 1f, 0f);
    public WorldText? floorText;
    public bool collected;

    private Camera? cachedCamera;

    /// <summary>Where the pad lies in the strip, 0 at the edge to 1 at the end pad; pads behind the edge count as 0.</summary>
    private float Place => padNo < 0 || padTotalLength == 0 ? 0f : (float)padNo / padTotalLength;

    /// <summary>The multiplier a pad's number stands for, as its floor text shows it.</summary>
    public static string FloorTextFor(int inPadNo) =>
        FloorTextPrefix + (1f + 0.1f * inPadNo).ToString("0.0", CultureInfo.InvariantCulture);

    protected internal override void Start()
    {
        if (padNo < 0)
        {
            ColorSurface(inactiveGradient.Evaluate(0f));
            if (Exists(floorText))
                floorText!.SceneObject.SetActive(false);
        }
        else
        {
            ColorSurface(inactiveGradient.Evaluate(Place));
            if (Exists(floorText))
                floorText!.Text = FloorTextFor(padNo);
        }
        SetTextFade();
    }

    protected internal override void Update() => SetTextFade();

    protected internal override void OnCollisionEnter(Collision collision) => Activate();

    /// <summary>Lights the pad; a pad lights only once.</summary>
    public void Activate()
    {
        if (collected)
            return;
        collected = true;
        if (padNo > 0)
        {
            StartSequence(LerpColor());
            if (Exists(floorText))
                floorText!.SceneObject.SetActive(true);
        }
        else
        {
            ColorSurface(activeGradient.Evaluate(0f));
        }
    }

    /// <summary>The floor text is opaque near the camera and clears over the fade range, by distance along the road only.</summary>
    public void SetTextFade()
    {
        var camera = MainCamera();
        if (camera is null)
            return;
        camDistance = MathF.Abs(Transform.Position.Z - camera.Transform.Position.Z);
        if (!Exists(floorText))
            return;
        if (camDistance <= fadeRange.X)
            floorText!.Color = Rgba.White;
        else if (camDistance >= fadeRange.Y)
            floorText!.Color = clearColor;
        else
            floorText!.Color = Rgba.Lerp(Rgba.White, clearColor, (camDistance - fadeRange.X) / (fadeRange.Y - fadeRange.X));
    }

    /// <summary>The scene's camera, looked up again only once the one found last has gone or been switched off.</summary>
    private Camera? MainCamera()
    {
        if (cachedCamera is null || !cachedCamera.IsActiveAndEnabled)
            cachedCamera = Engine.MainCamera;
        return cachedCamera;
    }

    /// <summary>Each surface renderer's own material takes the colour, so pads colour independently.</summary>
    private void ColorSurface(Rgba color)
    {
        for (int i = 0; i < mRendSurface.Length; i++)
        {
            if (Exists(mRendSurface[i]))
                mRendSurface[i].Material.SetColor(Material.BaseColor, color);
        }
    }

    private IEnumerator<Wait?> LerpColor()
    {
        float timer = 0f;
        do
        {
            timer += Engine.Time.DeltaTime;
            float place = Place;
            ColorSurface(Rgba.Lerp(inactiveGradient.Evaluate(place), activeGradient.Evaluate(place), timer / LerpColorTime));
            yield return null;
        }
        while (timer < LerpColorTime);
    }
}
