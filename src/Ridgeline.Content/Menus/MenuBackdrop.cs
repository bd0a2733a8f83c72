/*
 * Builds the scenery seen behind the menus and returns only the camera's object. Build sets up the
 * camera and sun, writes sky, ambient light and fog into the static RenderSettings, then hands
 * terrain and tree meshes to Place, which wraps them in new scene objects. Those objects and the
 * sun are not parented to the camera, so a caller that discards the returned object still has them
 * to deal with.
 */
using System;
using System.Globalization;
using Ridgeline.Content.Models;
using Ridgeline.Game;
using Ridgeline.Platform;

namespace Ridgeline.Content.Menus;

/// <summary>The view behind the menu screens: a camera over a quiet valley at late afternoon.</summary>
public static class MenuBackdrop
{
    /// <summary>
    /// Ground meshes and tree heights both come from this one instance, which is what keeps the
    /// pines on the terrain.
    /// </summary>
    private static readonly Landscape Land = new() { hillHeight = 9f, mountainHeight = 95f, mountainStart = 90f, seed = 2.3f };

    /// <summary>The main camera (tagged "MainCamera"), the sun, the sky and the valley.</summary>
    public static GameObject Build()
    {
        var camGo = new GameObject("Main Camera") { tag = Camera.MainCameraTag };
        camGo.transform.SetPositionAndRotation(new Vector3(0f, 16f, -46f), Quaternion.Euler(4f, 8f, 0f));
        var cam = camGo.AddComponent<Camera>();
        cam.fieldOfView = 55f;
        cam.nearClipPlane = 0.3f;
        // The farthest terrain corner, (800, 1200), is about 1480 units from the camera at z =
        // -46, so 1600 still takes it in.
        cam.farClipPlane = 1600f;
        cam.clearFlags = CameraClearFlags.Skybox;
        camGo.AddComponent<AudioListener>();
        // every menu screen stands on this view: the mission's music, voice, sounds and ground are made
        // while one is looked at
        camGo.AddComponent<Mission.mission_warmup>();

        var sunGo = new GameObject("Sun");
        sunGo.transform.rotation = Quaternion.Euler(22f, -60f, 0f);
        var sun = sunGo.AddComponent<Light>();
        sun.type = LightType.Directional;
        sun.color = new Color(1f, 0.80f, 0.60f);
        sun.intensity = 0.95f;
        sun.shadows = LightShadows.Soft;

        // late afternoon: warm low sun, a hazy sky
        var sky = Material.Sky(new Color(0.30f, 0.45f, 0.72f), new Color(0.92f, 0.76f, 0.58f), new Color(0.42f, 0.40f, 0.36f));
        sky.SetFloat("_Clouds", 0.45f);
        RenderSettings.skybox = sky;
        RenderSettings.sun = sun;
        RenderSettings.ambientMode = AmbientMode.Trilight;
        RenderSettings.ambientSkyColor = new Color(0.52f, 0.54f, 0.62f);
        RenderSettings.ambientEquatorColor = new Color(0.52f, 0.46f, 0.40f);
        RenderSettings.ambientGroundColor = new Color(0.30f, 0.26f, 0.22f);
        RenderSettings.fog = true;
        RenderSettings.fogMode = FogMode.ExponentialSquared;
        RenderSettings.fogColor = new Color(0.86f, 0.76f, 0.64f);
        // Squared falloff leaves exp(-(0.0028 * d)^2) of a surface's own colour: about 14 % at 500
        // units and almost none at 1000, so the outer terrain edge melts into the haze.
        RenderSettings.fogDensity = 0.0028f;

        var ground = new Material("Menu ground");
        // Rect's y axis holds world z here: x runs from -80 to 80, z from -60 to 140. The
        // detailed, far and seam meshes all take their bounds from it, and the tree ranges below
        // stay inside it.
        var near = new Rect(-80f, -60f, 160f, 200f);
        Place("Ground", Land.BuildDetail(new Vector2(near.xMin, near.yMin), new Vector2(near.xMax, near.yMax)), ground);
        foreach (var piece in Land.BuildFar(new Vector2(-800f, -600f), new Vector2(800f, 1200f), 20f, 4, near))
            Place("Ground (far)", piece, ground);
        Place("Ground (seam)", Land.BuildSeam(near, 20f), ground);

        // The fixed seed repeats the same layout on every call; adding or reordering draws moves
        // the trees.
        var random = new System.Random(5);
        var trees = new MeshBuilder();
        // n counts planted trees and attempt counts tries, so skipped spots are retried but the
        // loop ends after 600 at the latest.
        for (int n = 0, attempt = 0; n < 90 && attempt < 600; attempt++)
        {
            float x = -78f + 156f * (float)random.NextDouble();
            float z = -20f + 158f * (float)random.NextDouble();
            // For example, (5, 10) is skipped while (5, 50) is planted. Skipping comes before the
            // height draw, so a rejected spot uses two random numbers and a planted one three.
            if (MathF.Abs(x) < 14f && z < 40f) continue;   // keep the view down the valley open
            float h = 5f + 5f * (float)random.NextDouble();
            Props.AddPine(trees, new Vector3(x, Land.Height(x, z) - 0.2f, z), h, n);
            n++;
        }
        Place("Pines", trees.ToMesh("Menu pines"), ground);
        return camGo;
    }

    private static void Place(string name, Mesh mesh, Material material)
    {
        var go = new GameObject(name) { isStatic = true };
        go.AddComponent<MeshFilter>().sharedMesh = mesh;
        go.AddComponent<MeshRenderer>().sharedMaterial = material;
    }
}
