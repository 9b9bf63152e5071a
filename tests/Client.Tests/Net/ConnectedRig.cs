using Engine;

namespace Client.Tests.Net;

/// <summary>The switcher rig with a connection over a fake socket that has connected: what screens send is in <see cref="Socket"/>.</summary>
public sealed class ConnectedRig : IDisposable
{
    public SwitcherRig Rig { get; }
    public FakeTcpClient Socket { get; }

    public ConnectedRig()
    {
        FakeTcpClient.Install();
        Rig = new SwitcherRig();
        var net = new GameObject("Network").AddComponent<Network>();
        Rig.Tables.Host.Step();
        net.CreateNet().Connect();
        Socket = FakeTcpClient.Made[^1];
        Socket.Accept();
        Rig.Tables.Host.Step();
    }

    public void Dispose()
    {
        Rig.Dispose();
        Network.ClientFactory = (ip, port) => new AsyncTcpClient(ip, port);
    }
}
