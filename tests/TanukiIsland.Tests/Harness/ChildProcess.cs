using System.Diagnostics;

namespace TanukiIsland.Tests.Harness;

/// <summary>Start information for the .NET child processes the tests start (and often kill).</summary>
public static class ChildProcess
{
    /// <summary>
    /// Turns the runtime's diagnostic server off in the child: a process that is killed cannot remove
    /// its diagnostic socket, and the temp folder would keep one for every kill.
    /// </summary>
    public static ProcessStartInfo WithoutDiagnostics(this ProcessStartInfo psi)
    {
        psi.Environment["DOTNET_EnableDiagnostics"] = "0";
        return psi;
    }
}
