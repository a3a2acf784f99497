namespace SirenCity.Engine.Ui;

/// <summary>
/// The point of its parent a widget keeps its distance to when the parent is laid out larger than it
/// was designed (a window of another shape): a corner, an edge's middle, or the centre.
/// </summary>
public enum UiAnchor { Centre, TopLeft, Top, TopRight, Left, Right, BottomLeft, Bottom, BottomRight }
