using System.Reflection;

namespace Velmot.Engine.UI;

/// <summary>
/// A clickable widget. It needs a <see cref="Graphic"/> with a raycast target on its object (or below it)
/// for the pointer to reach it. Handlers are plain actions or a component method bound by name.
/// </summary>
public sealed class Button : Component
{
    private readonly List<Action> handlers = new();

    /// <summary>Whether clicks are taken.</summary>
    public bool Interactable { get; set; } = true;

    /// <summary>The image that shows the button (its material is what the grey look changes).</summary>
    public Image? TargetGraphic { get; set; }

    /// <summary>True while the pointer holds the button down.</summary>
    public bool IsPressed { get; internal set; }

    /// <summary>Number of handlers.</summary>
    public int HandlerCount => handlers.Count;

    /// <summary>Adds a click handler.</summary>
    public void AddListener(Action handler) => handlers.Add(handler);

    /// <summary>Removes every click handler.</summary>
    public void RemoveAllListeners() => handlers.Clear();

    /// <summary>
    /// Binds the public or private parameterless method <paramref name="methodName"/> of <paramref name="target"/>
    /// as a click handler. A missing method is a template error and fails at once.
    /// </summary>
    public void Bind(Component target, string methodName)
    {
        MethodInfo? m = target.GetType().GetMethod(
            methodName,
            BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic,
            binder: null,
            types: Type.EmptyTypes,
            modifiers: null);
        if (m == null)
        {
            throw new InvalidOperationException($"{target.GetType().Name} has no method '{methodName}()' to bind to the button '{GameObject.Name}'.");
        }

        Action a = (Action)Delegate.CreateDelegate(typeof(Action), target, m);
        handlers.Add(a);
    }

    /// <summary>
    /// Whether a click runs <paramref name="methodName"/> of <paramref name="target"/> (bound with
    /// <see cref="Bind"/> or added as a method group). Lets a tool find a button by what it does rather
    /// than by how the template names it.
    /// </summary>
    public bool IsBoundTo(object target, string methodName)
    {
        for (int i = 0; i < handlers.Count; i++)
        {
            Action h = handlers[i];
            if (ReferenceEquals(h.Target, target) && h.Method.Name == methodName)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>
    /// What a click does: when the button is active in the hierarchy and interactable, it becomes the
    /// selected object and its handlers run. Returns whether the click was taken.
    /// </summary>
    public bool Click()
    {
        if (IsDestroyed || !GameObject.ActiveInHierarchy || !Interactable || !Enabled)
        {
            return false;
        }

        EventSystem.CurrentSelectedGameObject = GameObject;
        for (int i = 0; i < handlers.Count; i++)
        {
            try
            {
                handlers[i]();
            }
            catch (Exception e)
            {
                // A broken handler is logged like a broken update; the frame goes on.
                Runtime.ReportFailure(this, $"click handler of '{GameObject.Name}'", e);
            }
        }

        return true;
    }
}
