namespace Gorodok.Platform;

/// <summary>
/// One frame of the engine, the same under every host:
/// input → physics steps (behaviours, then the world and its events) → frame steps → delayed
/// calls → late steps → render and GUI → end-of-frame destroys → a requested scene load.
/// </summary>
public static class FrameLoop
{
    private static double accumulator;

    public static bool InFrame { get; private set; }

    /// <summary>
    /// Draws the frame. The window host replaces this to wrap cameras and GUI in its drawing pass;
    /// it must call <see cref="RenderAndGui"/> once.
    /// </summary>
    public static Action? Presenter { get; set; }

    /// <summary>Physics steps run in the last frame (diagnostics and tests).</summary>
    public static int StepsLastFrame { get; private set; }

    public static void RunFrame(float realDelta)
    {
        if (realDelta < 0f || float.IsNaN(realDelta)) realDelta = 0f;
        InFrame = true;
        try
        {
            float scaled = realDelta * Time.TimeScale;
            Time.unscaledFrameDelta = realDelta;
            Time.frameDelta = scaled;
            Time.realtime += realDelta;

            EngineSystems.BeginFrame();

            accumulator += scaled;
            float step = Time.FixedDeltaTime;
            int steps = 0;
            while (accumulator >= step - 1e-7 && steps < Time.MaximumFixedStepsPerFrame)
            {
                Runtime.RunPendingStarts();
                Time.inFixedStep = true;
                Runtime.RunPhase(Phase.Fixed);
                EngineSystems.PhysicsStep(step);
                Time.inFixedStep = false;
                Time.fixedTime += step;
                accumulator -= step;
                steps++;
            }
            // A frame too long for the step cap drops the excess instead of snowballing.
            if (steps == Time.MaximumFixedStepsPerFrame && accumulator > step) accumulator = step;
            if (accumulator < 0) accumulator = 0;
            StepsLastFrame = steps;

            Time.gameTime += scaled;
            Time.timeSinceLevelLoad += scaled;

            Runtime.RunPendingStarts();
            Runtime.RunPhase(Phase.Update);
            Scheduler.Run();
            // Behaviours created during the frame step start with the next step or frame.
            Runtime.RunPhase(Phase.Late);

            if (Presenter is { } present) present();
            else RenderAndGui();

            EngineSystems.EndFrame();
            Runtime.ProcessDestroys();
            Time.FrameCount++;
        }
        finally
        {
            Time.inFixedStep = false;
            InFrame = false;
        }
        SceneManager.ProcessRequest();
    }

    /// <summary>Cameras and UI (the render systems), then the immediate GUI pass.</summary>
    public static void RenderAndGui()
    {
        EngineSystems.Render();
        Runtime.RunPhase(Phase.Gui);
    }

    /// <summary>Runs the before/after-render callbacks of the behaviours on a camera's object.</summary>
    public static void CameraCallbacks(GameObject cameraObject, bool before)
    {
        foreach (var c in cameraObject.components)
        {
            if (c is not Behaviour b || !b.active || !b.started) continue;
            if (before) Runtime.Guard(b, b.OnPreRender);
            else Runtime.Guard(b, b.OnPostRender);
        }
    }

    internal static void Reset()
    {
        accumulator = 0;
        Presenter = null;
        StepsLastFrame = 0;
        InFrame = false;
    }
}

/// <summary>Puts the whole engine back to its start state (a host starting, or a test).</summary>
public static class Engine
{
    private static readonly List<Action> resetHooks = new();

    public static void Reset()
    {
        SceneManager.Reset();
        Runtime.Reset();
        EngineSystems.Reset();
        FrameLoop.Reset();
        Time.Reset();
        Application.Reset();
        Random.InitState(12345);
        foreach (var hook in resetHooks.ToArray()) hook();
    }

    /// <summary>Runs <paramref name="hook"/> at the end of every reset (the game starts its own state fresh there).</summary>
    public static void AddResetHook(Action hook)
    {
        if (!resetHooks.Contains(hook)) resetHooks.Add(hook);
    }
}
