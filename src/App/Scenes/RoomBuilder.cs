using System.Numerics;
using App.Content.Textures;
using Engine;

namespace App.Scenes;

/// <summary>
/// The room the levels are played in: a camera looking down at a honey-oak floor, and warm light. Stages add and
/// remove their own objects on top of this. The camera frames the carpet at the origin with the cleaner's whole
/// range under the level header, and keeps that framing across on views narrower than the design.
/// </summary>
internal static class RoomBuilder
{
    public static readonly Vector3 CameraPosition = new(0f, 13.5f, -7f);
    public static readonly Vector3 CameraTarget = new(0f, 0f, -0.1f);
    public const float CameraFieldOfView = 48f;

    /// <summary>The level header reaches 210 of the UI's 960 reference pixels down from the top.</summary>
    private const float HeaderShare = 210f / 960f;

    /// <summary>The play area's far edge lies this share of the view's height above its centre (with a margin).</summary>
    private const float ContentAboveCentre = 0.2f;

    /// <summary>Floor tiles across the 30-unit floor: planks a little over half a unit wide.</summary>
    private const float FloorTiling = 7f;

    /// <summary>The bare room: the main camera, the sun and the wooden floor. Returns the main camera.</summary>
    public static Camera BuildRoom() => BuildRoomInSteps().Last();

    /// <summary>As <see cref="BuildRoom"/>, in two steps (the camera and the sun, then the floor); each yields the camera.</summary>
    public static IEnumerable<Camera> BuildRoomInSteps()
    {
        var cameraObject = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        var camera = cameraObject.AddComponent<Camera>();
        camera.FieldOfView = CameraFieldOfView;
        camera.BackgroundColor = new Color(0.93f, 0.87f, 0.8f, 1f);
        cameraObject.Transform.Position = CameraPosition;
        cameraObject.Transform.LookAt(CameraTarget);
        cameraObject.AddComponent(new ViewFit { DesignFieldOfView = CameraFieldOfView, HeaderShare = HeaderShare, ContentAboveCentre = ContentAboveCentre });

        var sun = new GameObject("Sun").AddComponent<Light>();
        sun.Color = new Color(1f, 0.96f, 0.9f, 1f);
        sun.Intensity = 0.9f;
        sun.Transform.Rotation = MathUtil.Euler(55f, -30f, 0f);
        RenderSettings.AmbientLight = new Color(0.5f, 0.47f, 0.45f, 1f);
        yield return camera;

        var floor = new GameObject("Floor");
        var floorMaterial = Material.Create(Shader.StandardName);
        floorMaterial.MainTexture = ProceduralTextures.WoodFloor();
        // The warm sun brightens what it lights: a touch darker here renders as honey oak rather than orange.
        floorMaterial.Color = new Color(0.86f, 0.84f, 0.84f, 1f);
        floorMaterial.MainTextureScale = new Vector2(FloorTiling, FloorTiling);
        MeshRenderer.AddTo(floor, MeshFactory.Plane(30f, 30f), floorMaterial);
        yield return camera;
    }
}
