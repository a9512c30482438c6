namespace VorlikUIFrame;

/// <summary>The window manager's layers. The value is also the drawing order of the layer's canvas.</summary>
public enum LayerType
{
    None = 0,
    BASELayer = 10,
    VIEWLayer = 20,
    POPLayer = 30,
    POPGroupLayer = 100,
    NETLayer = 500,
    MAX = 501,
}

/// <summary>How many instances of one panel may be shown or loading at once.</summary>
public enum InstanceType
{
    /// <summary>At most one instance shown or loading.</summary>
    Single = 0,
    Multiply = 1,
}

/// <summary>The side a panel slides in from or out to.</summary>
public enum MoveType
{
    NONE = 0,
    UP = 1,
    DOWN = 2,
    LEFT = 3,
    RIGHT = 4,
}
