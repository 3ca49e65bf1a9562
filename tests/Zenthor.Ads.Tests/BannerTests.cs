/*
 * Checks how a shown banner takes space from the screens and what stays loaded afterwards. The
 * tests load ads through AdWorld, show a banner at one edge, then hide or destroy it. Hiding gives
 * the space back and leaves the banner ready, while destroying also drops the loaded ad.
 */
namespace Zenthor.Ads.Tests;

public class BannerTests
{
    [Theory]
    [InlineData(BannerPosition.Top, 56, 0)]
    [InlineData(BannerPosition.Bottom, 0, 56)]
    public void A_shown_banner_keeps_its_edge_free_of_the_screens_until_hidden(BannerPosition edge, float top, float bottom)
    {
        using var world = new AdWorld(new HouseAdSettings { BannerHeight = 56 });
        world.LoadAll();
        world.Network.ShowBanner(edge, "default");
        Assert.Equal("b", world.Network.Banner?.Id);
        Assert.Equal(edge, world.Network.BannerPosition);
        Assert.Equal(top, world.Runtime.Ui.ReservedTop);
        Assert.Equal(bottom, world.Runtime.Ui.ReservedBottom);
        // With a height of 720 and a banner of 56, the screens are left 664.
        Assert.Equal(720 - 56, world.Runtime.Ui.LayoutArea.Height);

        world.Network.HideBanner("default");
        Assert.Null(world.Network.Banner);
        Assert.Equal(720, world.Runtime.Ui.LayoutArea.Height);
        Assert.True(world.Network.IsBannerReady("default"));
    }

    [Fact]
    public void A_destroyed_banner_must_be_requested_again_to_show()
    {
        using var world = new AdWorld();
        world.LoadAll();
        world.Network.ShowBanner(BannerPosition.Top, "default");
        world.Network.DestroyBanner("default");
        Assert.Null(world.Network.Banner);
        Assert.False(world.Network.IsBannerReady("default"));
        // Showing with nothing loaded does nothing visible, so Banner stays null until a new
        // request has had its load time.
        world.Network.ShowBanner(BannerPosition.Top, "default");
        Assert.Null(world.Network.Banner);

        world.Network.RequestBanner(BannerSize.Standard, "default");
        world.Wait(world.Network.Settings.LoadSeconds);
        world.Network.ShowBanner(BannerPosition.Bottom, "default");
        Assert.NotNull(world.Network.Banner);
    }
}
