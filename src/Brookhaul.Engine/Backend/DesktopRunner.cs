using System.Diagnostics;
using System.Numerics;
using Brookhaul.Engine.Scenes;
using Raylib_cs;

namespace Brookhaul.Engine.Backend;

/// <summary>
/// Opens the window and runs the host's frames in it. The frame a screenshot keeps is drawn into an
/// off-screen texture and then shown, so the file holds exactly that frame, interface included.
/// Check <see cref="DisplayCheck.HasDisplay"/> before calling: without a display the window library
/// takes the process down.
/// </summary>
public static class DesktopRunner
{
    /// <summary>The smallest window the game allows.</summary>
    public const int MinWidth = 800, MinHeight = 500;

    public static int Run(GameHost host, DesktopOptions options, Action<GameHost> onWindowReady, FrameStats? stats = null)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // No multisampling: frames are drawn into a plain texture, and software GL pays dearly for it.
        if (options.Resizable) Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
        Raylib.InitWindow(Math.Max(MinWidth, options.Width), Math.Max(MinHeight, options.Height), options.Title);
        var keep = host.CopyText;
        // The window's clipboard, and the host's own note of it for scripted runs.
        host.CopyText = text => { keep(text); Raylib.SetClipboardText(text); };
        if (!Raylib.IsWindowReady())
        {
            host.Log.Error("the window could not be opened");
            return 1;
        }
        Raylib.SetExitKey(KeyboardKey.Null); // Escape is the game's back key
        // Below this the interface's text would fall under its smallest readable size.
        Raylib.SetWindowMinSize(MinWidth, MinHeight);
        Raylib.SetTargetFPS(0);

        var fonts = new FontLibrary();
        fonts.Load(host.Log);
        host.Ui.MeasureText = fonts.Measure;
        stats ??= new FrameStats();
        int exitCode = 0;
        RenderTexture2D target = default;
        try
        {
            onWindowReady(host);
            var clock = Stopwatch.StartNew();
            double last = 0;
            bool first = true;
            int frames = 0;
            while (!Raylib.WindowShouldClose() && !host.QuitRequested)
            {
                double start = clock.Elapsed.TotalSeconds;
                long allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
                // The first frame has no length: nothing may divide by it.
                float dt = first ? 0f : (float)(start - last);
                last = start;
                first = false;

                int windowW = Math.Max(1, Raylib.GetScreenWidth()), windowH = Math.Max(1, Raylib.GetScreenHeight());
                var fit = WindowFit.For(windowW, windowH, MinWidth, MinHeight);
                int w = fit.FrameWidth, h = fit.FrameHeight;
                while (Meshes.MeshRetirement.TryTake(out var retired)) MeshUpload.Release(retired);
                RaylibInput.Poll(host.Input);
                if (fit.Scaled) host.Input.SetPointer(fit.ToFrame(host.Input.PointerPosition));
                host.Tick(dt, w, h);
                if (host.TakeFullscreenToggle())
                {
                    Raylib.ToggleBorderlessWindowed();
                    host.IsFullscreen = !host.IsFullscreen;
                }
                SceneRenderer.Counters.Clear();
                double ticked = clock.Elapsed.TotalSeconds;

                double now = clock.Elapsed.TotalSeconds, sceneDone = now, drawn;
                // A run that asks to stop (a script's quit) keeps this frame as its picture too.
                bool due = options.StopAfterFrames is { } n && frames + 1 >= n
                    || options.StopAfterSeconds is { } s && now >= s
                    || host.QuitRequested;
                if (due && options.ScreenshotPath != null || fit.Scaled)
                {
                    // Only the frame that is kept, or one too big for the window, goes through a texture: elsewhere the extra copy costs time.
                    if (target.Id == 0 || target.Texture.Width != w || target.Texture.Height != h)
                    {
                        if (target.Id != 0) Raylib.UnloadRenderTexture(target);
                        target = Raylib.LoadRenderTexture(w, h);
                        Raylib.SetTextureFilter(target.Texture, TextureFilter.Bilinear);
                    }
                    Raylib.BeginTextureMode(target);
                    DrawFrame(host, fonts, clock, ref sceneDone);
                    Raylib.EndTextureMode();
                    Raylib.BeginDrawing();
                    if (fit.Scaled)
                    {
                        Raylib.ClearBackground(Color.Black);
                        Raylib.DrawTexturePro(target.Texture, new Rectangle(0, 0, w, -h),
                            new Rectangle(fit.Offset.X, fit.Offset.Y, w * fit.Scale, h * fit.Scale), Vector2.Zero, 0f, Color.White);
                    }
                    else Raylib.DrawTextureRec(target.Texture, new Rectangle(0, 0, w, -h), Vector2.Zero, Color.White);
                    drawn = clock.Elapsed.TotalSeconds;
                    Raylib.EndDrawing();
                }
                else
                {
                    Raylib.BeginDrawing();
                    DrawFrame(host, fonts, clock, ref sceneDone);
                    drawn = clock.Elapsed.TotalSeconds;
                    Raylib.EndDrawing();
                }
                frames++;
                double end = clock.Elapsed.TotalSeconds;
                stats.Add((end - start) * 1000.0, (ticked - start) * 1000.0, (sceneDone - ticked) * 1000.0,
                    (drawn - sceneDone) * 1000.0, (end - drawn) * 1000.0, SceneRenderer.Counters, GC.GetAllocatedBytesForCurrentThread() - allocatedBefore, start);
                if (due)
                {
                    if (options.ScreenshotPath != null && !SaveScreenshot(target, options.ScreenshotPath, host.Log)) exitCode = 1;
                    break;
                }
                if (options.TargetFps > 0)
                {
                    double left = 1.0 / options.TargetFps - (clock.Elapsed.TotalSeconds - start);
                    if (left > 0) Raylib.WaitTime(left);
                }
            }
        }
        catch (Exception e)
        {
            host.Log.Error($"the game stopped on an error: {e}");
            exitCode = 1;
        }
        finally
        {
            host.Shutdown();
            if (target.Id != 0) Raylib.UnloadRenderTexture(target);
            fonts.Unload();
            Raylib.CloseWindow();
        }
        return exitCode;
    }

    /// <summary>Draws the world, then the interface; <paramref name="sceneDone"/> gets the moment between the two.</summary>
    private static void DrawFrame(GameHost host, FontLibrary fonts, Stopwatch clock, ref double sceneDone)
    {
        var scene = host.Scenes.Active;
        Raylib.ClearBackground(scene != null ? SceneRenderer.ToColor(scene.ClearColor) : new Color(20, 20, 24, 255));
        if (scene != null)
        {
            Raylib.BeginMode3D(SceneRenderer.ToRaylib(scene.Camera));
            SceneRenderer.BeginFrame(host.Log);
            var loaded = host.Scenes.Loaded;
            for (int i = 0; i < loaded.Count; i++) SceneRenderer.DrawTree(loaded[i].Root, scene.Camera);
            SceneRenderer.DrawTree(host.Persistent.Root, scene.Camera);
            for (int i = 0; i < loaded.Count; i++) SceneRenderer.DrawShapes(loaded[i].WorldDraw);
            SceneRenderer.DrawTransparent();
            for (int i = 0; i < loaded.Count; i++) SceneRenderer.DrawParticles(loaded[i].Particles);
            Raylib.EndMode3D();
        }
        SceneRenderer.EndFrame();
        sceneDone = clock.Elapsed.TotalSeconds;
        UiRenderer.Draw(host.Ui.Commands, fonts);
    }

    /// <summary>Writes the last drawn frame as a PNG; false (and logged) when it cannot be written.</summary>
    private static bool SaveScreenshot(RenderTexture2D target, string path, IEngineLog log)
    {
        try
        {
            var full = Path.GetFullPath(path);
            var dir = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            var image = Raylib.LoadImageFromTexture(target.Texture);
            Raylib.ImageFlipVertical(ref image);
            // Translucent panels blended into the texture leave its alpha below one; the window shows
            // the colours only, and so must the file.
            Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8);
            bool ok = Raylib.ExportImage(image, full);
            Raylib.UnloadImage(image);
            if (!ok) log.Error($"screenshot could not be written to {full}");
            else log.Info($"screenshot written to {full}");
            return ok;
        }
        catch (Exception e)
        {
            log.Error($"screenshot failed: {e.Message}");
            return false;
        }
    }
}
