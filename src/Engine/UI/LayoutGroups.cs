using Engine.Hosting;

namespace Engine.UI;

/// <summary>Runs the layout of layout groups and size fitters.</summary>
public static class LayoutRebuilder
{
    internal static void RunPass(EngineRuntime runtime) { }
}
