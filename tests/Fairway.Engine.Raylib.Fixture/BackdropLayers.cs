using Fairway.Engine;
using Fairway.Engine.Hosting;
using Fairway.Engine.Raylib;
using Fairway.Game.Art;
using Fairway.Game.Scenes;

namespace Fairway.Engine.Raylib.Fixture;

/// <summary>
/// Each theme's far scenery in the window two ways, as the golf scene stands it under its camera:
/// the sky as a gradient quad a little taller than the view with the scenery's translucent
/// picture laid over it (two layers), and the one opaque picture with the sky painted in. Writes
/// layers-NAME.png and composed-NAME.png of the view into the output folder, with the last view
/// and window and a result.json naming the themes, as the fixture's other runs leave them.
/// </summary>
public static class BackdropLayers
{
    public static int Run(string outDir)
    {
        if (!RaylibHost.TryOpen(new RaylibHostOptions { Title = "Fairway Backdrops", Audio = false }, out var opened, out var error) || opened is not { } host)
        {
            Console.Error.WriteLine(error);
            return 2;
        }
        using (host)
        {
            Console.Out.WriteLine("ready");
            Console.Out.Flush();
            var art = GameArt.Shared;
            foreach (var backdrop in new[] { art.Meadow, art.Desert, art.Snow, art.Autumn })
            {
                foreach (bool composed in new[] { false, true })
                {
                    using var runtime = new EngineRuntime(new EngineOptions { Headless = false, Seed = 1, Graphics = host.Graphics, Input = host.Input });
                    runtime.Scenes.Register("backdrop", () => Build(backdrop, composed));
                    runtime.LoadSceneNow("backdrop");
                    FrameLoop.Run(runtime, host.Pacer, 3);
                    host.SaveScreenshot(Path.Combine(outDir, $"{(composed ? "composed" : "layers")}-{backdrop.Name}.png"));
                }
            }
            host.SaveScreenshot(Path.Combine(outDir, "view.png"));
            host.SaveWindowScreenshot(Path.Combine(outDir, "window.png"));
            File.WriteAllText(Path.Combine(outDir, "result.json"),
                System.Text.Json.JsonSerializer.Serialize(new Dictionary<string, string[]> { ["themes"] = [art.Meadow.Name, art.Desert.Name, art.Snow.Name, art.Autumn.Name] }));
        }
        return 0;
    }

    private static void Build(Backdrop backdrop, bool composed)
    {
        const float half = Tuning.OrthographicSize;
        var camera = new GameObject("Main Camera") { tag = Camera.MainCameraTag };
        var cam = camera.AddComponent<Camera>();
        cam.orthographicSize = half;
        cam.backgroundColor = Color.black;
        camera.transform.position = new Vector3(7f, 3f, 0f);
        var piece = new GameObject("Piece");
        piece.transform.position = new Vector3(0f, 3f - Scenery.PictureDrop, Scenery.Depth);
        var picture = piece.AddComponent<SpriteRenderer>();
        picture.sortingOrder = Scenery.Order;
        // The strip below the picture carries on its foot, as in the golf scene.
        var strip = new GameObject("Strip");
        strip.transform.SetParent(piece.transform, false);
        strip.transform.localPosition = new Vector3(0f, -10f + 0.05f, 0f);
        strip.transform.localScale = new Vector3(Backdrops.Width, 20f, 1f);
        var stripRenderer = strip.AddComponent<SpriteRenderer>();
        stripRenderer.sprite = GameArt.Shared.Blank;
        stripRenderer.color = backdrop.Foot;
        stripRenderer.sortingOrder = Scenery.Order;
        if (composed)
        {
            picture.sprite = backdrop.Picture;
            return;
        }
        // The scenery alone over the sky drawn as a quad of the gradient shader.
        var land = new Texture2D(backdrop.Picture.texture.width, backdrop.Picture.texture.height)
        {
            name = backdrop.Name + " scenery",
            filterMode = FilterMode.Bilinear,
            wrapMode = TextureWrapMode.Clamp,
        };
        land.SetPixels32(Backdrops.Land(backdrop));
        land.Apply();
        picture.sprite = Sprite.Create(land, new Rect(0, 0, land.width, land.height), new Vector2(0.5f, 0f), land.width / Backdrops.Width);
        var sky = new GameObject("Sky");
        sky.transform.SetParent(camera.transform, false);
        sky.transform.localPosition = new Vector3(0f, 0f, 900f);
        sky.transform.localScale = new Vector3(Scenery.SkyHalfHeight * 2f * 16f / 9f, Scenery.SkyHalfHeight * 2f, 1f);
        var skyRenderer = sky.AddComponent<SpriteRenderer>();
        skyRenderer.sprite = GameArt.Shared.Blank;
        skyRenderer.sortingOrder = Scenery.Order - 20;
        var gradient = new Material(Material.GradientShader) { name = "Sky", color = backdrop.SkyTop };
        gradient.SetColor(Material.SecondColorProperty, backdrop.SkyFoot);
        skyRenderer.sharedMaterial = gradient;
    }
}
