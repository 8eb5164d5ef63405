using System.Numerics;
using App.Content.Textures;
using Engine;

namespace App.Scenes;

/// <summary>
/// The room the levels are played in: a camera looking down at a wooden floor, warm light, and a carpet with a
/// few things on it. Stages add and remove their own objects on top of this.
/// </summary>
public static class RoomBuilder
{
    /// <summary>The room with the demonstration carpet and props on it.</summary>
    public static void Build()
    {
        BuildRoom();
        BuildDemonstrationProps();
    }

    /// <summary>The bare room: the main camera, the sun and the wooden floor. Returns the main camera.</summary>
    public static Camera BuildRoom()
    {
        var cameraObject = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        var camera = cameraObject.AddComponent<Camera>();
        camera.FieldOfView = 50f;
        camera.BackgroundColor = new Color(0.93f, 0.87f, 0.8f, 1f);
        // Close enough that a carpet fills most of the portrait view's width, below the level header.
        cameraObject.Transform.Position = new Vector3(0f, 9.4f, -5.55f);
        cameraObject.Transform.LookAt(new Vector3(0f, 0f, 0.35f));

        var sun = new GameObject("Sun").AddComponent<Light>();
        sun.Color = new Color(1f, 0.96f, 0.9f, 1f);
        sun.Intensity = 0.9f;
        sun.Transform.Rotation = MathUtil.Euler(55f, -30f, 0f);
        RenderSettings.AmbientLight = new Color(0.5f, 0.47f, 0.45f, 1f);

        var floor = new GameObject("Floor");
        var floorMaterial = Material.Create(Shader.StandardName);
        floorMaterial.MainTexture = ProceduralTextures.WoodFloor();
        floorMaterial.MainTextureScale = new Vector2(5f, 5f);
        MeshRenderer.AddTo(floor, MeshFactory.Plane(30f, 30f), floorMaterial);
        return camera;
    }

    /// <summary>A carpet with a ball, a stool and a cube, shown until the stages bring their own.</summary>
    public static void BuildDemonstrationProps()
    {
        var carpet = new GameObject("Carpet") { Layer = Layers.Carpet };
        var carpetMaterial = Material.Create(Shader.StandardName);
        carpetMaterial.MainTexture = ProceduralTextures.Carpet(new Color(0.78f, 0.33f, 0.3f, 1f), new Color(0.98f, 0.86f, 0.62f, 1f));
        MeshRenderer.AddTo(carpet, MeshFactory.Cylinder(3.2f, 0.06f, 64), carpetMaterial);
        carpet.Transform.Position = new Vector3(0f, 0.03f, 0.3f);

        AddProp("Ball", MeshFactory.Sphere(0.45f), new Color(0.25f, 0.55f, 0.9f, 1f), new Vector3(-1.4f, 0.51f, 1.2f));
        AddProp("Stool", MeshFactory.Cylinder(0.55f, 0.9f, 32), new Color(0.55f, 0.36f, 0.22f, 1f), new Vector3(1.5f, 0.51f, 1.0f));
        AddProp("Play cube", MeshFactory.Cube(0.7f), new Color(0.98f, 0.75f, 0.2f, 1f), new Vector3(0.3f, 0.41f, -1.4f));
    }

    private static void AddProp(string name, Mesh mesh, Color colour, Vector3 position)
    {
        var prop = new GameObject(name) { Layer = Layers.ObjectsOnCarpet };
        var material = Material.Create(Shader.StandardName);
        material.Color = colour;
        MeshRenderer.AddTo(prop, mesh, material);
        prop.Transform.Position = position;
    }
}
