using TwinFrames.Engine.Animation;
using TwinFrames.Engine.Objects;

namespace TwinFrames.Game.Extras;

/// <summary>On a state of an animation: removes the animated object the state's length plus <see cref="Delay"/> after the state is entered.</summary>
public sealed class DestroyOnExit : StateBehaviour
{
    public float Delay;

    public override void OnStateEnter(GameObject animated, float stateLength) => GameObject.Destroy(animated, stateLength + Delay);
}
