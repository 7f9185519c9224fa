using TwinFrames.Engine.Objects;

namespace TwinFrames.Engine.Animation;

/// <summary>
/// Behaviour attached to a state of an <see cref="AnimatorController"/>. Every <see cref="Animator"/>
/// works on its own copy (made with <see cref="Clone"/>), so a behaviour may keep state per animated object.
/// </summary>
public abstract class StateBehaviour
{
    /// <summary>Called when the state is entered, with the animated object and the state's length in seconds.</summary>
    public virtual void OnStateEnter(GameObject animated, float stateLength)
    {
    }

    /// <summary>The copy an animator uses; a shallow copy unless overridden.</summary>
    protected internal virtual StateBehaviour Clone() => (StateBehaviour)MemberwiseClone();
}
