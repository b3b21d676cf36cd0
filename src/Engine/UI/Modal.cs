using Curbside.Engine.Core;

namespace Curbside.Engine.UI;

/// <summary>
/// Marks a UI object as a modal panel (a dialog and its dimmed backdrop). While it is shown it is laid
/// out and drawn after every other UI object, whatever canvas it sits in, and it takes every pointer
/// event: only its own objects (and modal panels shown over it) can be pressed. The topmost one is
/// <see cref="UiSystem.TopModal"/>; anything that reads the pointer or the keys for the world behind
/// the UI can ask <see cref="UiSystem.ModalOpen"/>.
/// </summary>
public sealed class Modal : Component
{
}
