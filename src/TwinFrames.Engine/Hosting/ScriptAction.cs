using System.Collections;

namespace TwinFrames.Engine.Hosting;

/// <summary>
/// What a script command does when its turn comes, before a frame: every <c>yield return null</c> lets one
/// frame run before it goes on; when it ends, the next command starts before the same frame.
/// </summary>
public delegate IEnumerable ScriptAction(ScriptContext context);
