using Engine;
using Game.Startup;

namespace Game.Tests;

public sealed class LoginDataTests : IDisposable
{
    private readonly GameTestRuntime _t = new();

    public void Dispose() => _t.Dispose();

    [Fact]
    public void Creation_forces_the_production_server_survives_scenes_and_switches_the_log_off()
    {
        _t.Runtime.Log.ForcedOn = false;
        _t.Runtime.Scenes.Register("withLocal", _ =>
        {
            var login = new SceneObject("LoginData").AddComponent<LoginData>();
            login.mainIp = LoginData.ListIps.Local; // set in the scene; creation overrides it
        });
        _t.Runtime.Scenes.LoadNow("withLocal");
        _t.Runtime.Scenes.Register("other", _ => { });
        _t.Runtime.Scenes.Load("other");
        _t.Runtime.Step(0.016f);

        var login = LoginData.InstanceLoginData;
        Assert.Equal(LoginData.ListIps.Release, login.mainIp);
        Assert.Equal("http://127.0.0.1:5002/api/v1", login.ipServer);
        Assert.False(_t.Runtime.Log.IsOn);
        Assert.Same(login, LoginData.InstanceLoginData);
    }

    [Theory]
    [InlineData(LoginData.ListIps.Local, "http://127.0.0.1:8002/api/v1")]
    [InlineData(LoginData.ListIps.Public, "http://127.0.0.1:8002/api/v1")]
    [InlineData(LoginData.ListIps.Release, "http://127.0.0.1:5002/api/v1")]
    [InlineData((LoginData.ListIps)7, "")]
    public void Server_choice(LoginData.ListIps choice, string address)
    {
        var login = LoginData.InstanceLoginData;
        login.mainIp = choice;
        Assert.Equal(address, login.ipServer);
    }

    [Fact]
    public void Signature_and_test_address_come_from_the_settings_and_a_log_file_keeps_the_log_on()
    {
        _t.Runtime.Log.ForcedOn = true;
        var login = LoginData.InstanceLoginData;
        Assert.Equal("0123456789abcdef0123456789abcdef01234567", login.signature);
        Assert.Equal("dev@example.test", login.useremail);
        Assert.True(_t.Runtime.Log.IsOn);
    }

    [Fact]
    public void Settings_file_and_environment()
    {
        Directory.CreateDirectory(_t.DataDir);
        File.WriteAllText(Path.Combine(_t.DataDir, GameSettings.FileName), "{ \"serverHost\": \"game.example.test\", \"signature\": \"from-file\" }");
        var s = GameSettings.Load(_t.DataDir, k => k == "VG_SIGNATURE" ? "from-env" : null);
        Assert.Equal("from-env", s.Signature);
        Assert.Equal("http://game.example.test:5002/api/v1", s.ProductionAddress);

        s.UseServer(new Uri("http://127.0.0.1:43123/api/v1"));
        Assert.Equal("http://127.0.0.1:43123/api/v1", s.ProductionAddress);
        Assert.Equal("http://127.0.0.1:43123/api/v1", s.DevelopmentAddress);
    }
}
