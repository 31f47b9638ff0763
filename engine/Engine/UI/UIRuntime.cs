namespace Engine.UI;

/// <summary>Registers the UI's statics with the engine reset, and its event and layout passes with the frame.</summary>
static class UIRuntime
{
    // Runs when the engine assembly loads, before any reset, so no host has to remember to call it.
#pragma warning disable CA2255
    [System.Runtime.CompilerServices.ModuleInitializer]
    internal static void Install()
    {
        EngineRuntime.Resetting += Reset;
        EngineLoop.InstallService(FramePhase.UIEvents, EventSystem.ProcessCurrent);
        EngineLoop.InstallService(FramePhase.UILayout, UILayout.RebuildIfChanged);
    }
#pragma warning restore CA2255

    static void Reset()
    {
        Canvas.ResetStatics();
        EventSystem.ResetStatics();
        UILayout.ResetStatics();
        TextLabel.DefaultMetrics = null;
    }
}
