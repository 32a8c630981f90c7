using Quelmora.Engine.Core;

namespace Quelmora.Library.Ui;

/// <summary>
/// The parts of a screen component come from the code that builds its view, in one Bind call. A component that
/// becomes active without them would otherwise do nothing at all, so it stops and reports the missing call.
/// </summary>
internal static class SceneBinding
{
    /// <summary>Refuses a second Bind: the parts are handed over once, by the builder.</summary>
    public static void RequireFirstBind(Component component, bool bound)
    {
        if (bound)
            throw new InvalidOperationException($"{component.GetType().Name}.Bind was called a second time; the view builder binds it once.");
    }

    /// <summary>
    /// Called first by the component's first hook: when it was never bound it is switched off (so no later hook
    /// runs on missing parts) and the failure is raised for the runtime to report.
    /// </summary>
    public static void RequireBound(Component component, bool bound)
    {
        if (bound)
            return;
        component.Enabled = false;
        string name = component.GetType().Name;
        throw new InvalidOperationException(
            $"{name} became active without its parts: the code that builds its view must call {name}.Bind once, before the object is first shown.");
    }
}
