using Curbside.Engine.Core;
using Curbside.Engine.Input;

namespace Curbside.Engine.Desktop;

/// <summary>Writes key presses and clicks to the log, for checking the window's input by hand.</summary>
public sealed class DevInputLog : Behaviour
{
    static readonly Key[] keys = Enum.GetValues<Key>();
    static readonly string[] names = Array.ConvertAll(keys, k => "Key down: " + k);

    protected override void Update()
    {
        for (int i = 1; i < keys.Length; i++) if (Input.GetKeyDown(keys[i])) Log.Write(names[i]);
        if (Input.GetMouseButtonDown(0)) Log.Write("Mouse down");
    }
}
