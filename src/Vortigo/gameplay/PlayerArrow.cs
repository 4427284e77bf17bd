using System.Numerics;
using Vortigo.Engine.Rendering;
using Vortigo.Engine.Scene;
using Vortigo.Engine.UI;

namespace Vortigo.Gameplay;

/// <summary>
/// The UI marker over the player's ball: it follows the ball's screen point, raised a little, and shows its
/// arrow only while the ball is in play away from the home screen.
/// </summary>
public sealed class PlayerArrow : Component
{
    /// <summary>Marker height above the ball, in pixels of a 2000-pixel-high screen.</summary>
    public const float MarkerRise = 150f;
    public const float ReferenceScreenHeight = 2000f;

    public Node? homeScreen;
    public Camera? mainCamera;
    public Node? player;
    // Looked up every frame: the ball found is kept while it lives and shows.
    private readonly TaggedNode playerTag = new("Player");
    public Node? playerArrow;
    /// <summary>The element that moves with the ball ("Root"); the arrow and the wings sit under it.</summary>
    public Node? marker;
    public float screenScale;
    public float positionCalculated = MarkerRise;
    private UiCanvas? canvas;

    protected override void Awake()
    {
        screenScale = Input.ScreenHeight / ReferenceScreenHeight;
        positionCalculated = Input.ScreenHeight / ReferenceScreenHeight * MarkerRise;
        marker = Node.Find("Root") ?? Node;
        playerArrow = Node.Find("Root/PlayerArrow") ?? Node.Find("PlayerArrow");
        canvas = FindCanvas(Node);
    }

    protected override void Start()
    {
        mainCamera ??= Engine.Find("MainCamera")?.GetComponent<Camera>();
    }

    // After the camera has moved for the frame, so the marker does not trail the ball.
    protected override void LateUpdate()
    {
        player = playerTag.Find(Scene);
        if (player == null) return;
        // The camera may get its component after this one started (developer views add it late).
        if (mainCamera == null || mainCamera.IsDestroyed) mainCamera = Engine.Find("MainCamera")?.GetComponent<Camera>();
        var camera = mainCamera;
        if (camera != null && marker != null)
        {
            var p = camera.WorldToScreenPoint(player.Position);
            PlaceAtScreen(marker, canvas, new Vector2(p.X, p.Y + positionCalculated));
        }
        var ball = player.GetComponent<PlayerController>();
        bool homeShowing = homeScreen != null && !homeScreen.IsDestroyed && homeScreen.Showing;
        bool inPlay = ball != null && !ball.IsStopped() && !ball.IsOut();
        playerArrow?.SetActive(!homeShowing && inPlay);
    }

    /// <summary>Puts an element anchored at its canvas's bottom-left corner on a screen pixel (bottom-left origin).</summary>
    public static void PlaceAtScreen(Node element, UiCanvas? canvas, Vector2 screen)
    {
        float s = CanvasScale(element, canvas);
        var rect = element.GetComponent<UiRect>();
        if (rect != null) rect.AnchoredPosition = screen / s;
        else element.LocalPosition = new Vector3(screen / s, element.LocalPosition.Z);
    }

    /// <summary>Screen pixels per reference unit of the canvas for the current window.</summary>
    public static float CanvasScale(Node element, UiCanvas? canvas)
    {
        canvas ??= FindCanvas(element);
        if (canvas == null) return 1f;
        var input = element.Scene.Engine.Input;
        return UiCanvas.ScaleFor(input.ScreenWidth, input.ScreenHeight, canvas.ReferenceResolution);
    }

    public static UiCanvas? FindCanvas(Node n)
    {
        for (Node? p = n; p != null; p = p.Parent)
        {
            var c = p.GetComponent<UiCanvas>();
            if (c != null) return c;
        }
        return null;
    }
}
