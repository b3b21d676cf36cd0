namespace Curbside.Engine.Input;

/// <summary>Something that reports the devices' state once a frame: the desktop window, or a script.</summary>
public interface IInputSource
{
    void Poll(InputFrame into);
}
