using Curbside.Engine.Core;

namespace Curbside.Engine.UI;

/// <summary>Root of a UI tree, drawn over the 3D view in order of <see cref="SortOrder"/>.</summary>
public sealed class Canvas : Component
{
    public int SortOrder { get; set; }
    public const float ReferenceWidth = 1280f, ReferenceHeight = 720f;
}
