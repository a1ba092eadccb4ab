using Grainbridge.Services;

namespace Grainbridge.Tests.Services;

public class AddressTextTests
{
    [Theory]
    [InlineData("https://ops:hunter2@config.example/remote.json", "https://***@config.example/remote.json")]
    [InlineData("http://config.example:8080/remote.json?key=abc123", "http://config.example:8080/remote.json?***")]
    [InlineData("https://config.example/remote.json#access_token=abc123", "https://config.example/remote.json#***")]
    [InlineData("https://ops:hunter2@config.example/remote.json?key=abc123#sig=xyz", "https://***@config.example/remote.json?***#***")]
    [InlineData("http://127.0.0.1:8080/remote-config.json", "http://127.0.0.1:8080/remote-config.json")]
    [InlineData("http://127.0.0.1:8080/remote-config.json#", "http://127.0.0.1:8080/remote-config.json#")]
    [InlineData("/home/player/remote config.json", "/home/player/remote config.json")]
    public void AnAddressIsShownWithoutItsSecrets(string location, string shown) => Assert.Equal(shown, AddressText.Shown(location));
}
