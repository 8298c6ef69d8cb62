using DevServer;
using Game.Startup;

namespace Game.Tests;

/// <summary>Values the client and the development server each keep and must keep alike.</summary>
public sealed class ServerAgreementTests
{
    [Fact]
    public void The_servers_current_version_is_the_clients_own_so_a_fresh_checkout_needs_no_update() =>
        Assert.Equal(GameInfo.Version, DevServerOptions.DefaultApplicationVersion);

    [Fact]
    public void Both_write_and_read_maintenance_times_in_the_same_form() =>
        Assert.Equal(MaintenanceTime.Format, DevServerOptions.MaintenanceTimeFormat);
}
