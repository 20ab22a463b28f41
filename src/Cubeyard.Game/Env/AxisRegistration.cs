using Cubeyard.Engine.Input;

namespace Cubeyard.Game.Env;

/// <summary>How input widgets take an axis name: whoever registers last owns it, the previous owner's axis is dropped.</summary>
internal static class AxisRegistration
{
    public static VirtualAxis Take(string name)
    {
        if (VirtualInput.AxisExists(name)) VirtualInput.UnRegisterVirtualAxis(name);
        var axis = new VirtualAxis(name);
        VirtualInput.RegisterVirtualAxis(axis);
        return axis;
    }
}
