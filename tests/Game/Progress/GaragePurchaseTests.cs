/*
 * Plays through purchases in a garage built by GarageRig. A test seeds the money under the key
 * "m", starts the rig, and calls a buy method with an item and a price. An item that is locked but
 * affordable is put on the car and opens an offer, shown by the buy button; ButtonBuy then takes
 * the money and unlocks it. An owned item is selected and stored at once. The tests check the
 * garage's fields, the stored preferences, the markers on the item buttons and the parts on the
 * car.
 */
namespace CityDrive.Tests.Game.Progress;

public class GaragePurchaseTests
{
    [Fact]
    public void An_item_costing_exactly_the_money_can_be_bought()
    {
        // The seed action runs before the garage scene is loaded, so the garage finds the 500 when
        // it starts.
        using var rig = new GarageRig(game => game.Engine.Preferences.SetInt("m", 500)).Start();
        Assert.Equal("500", rig.Garage.uiMoney.Value);

        rig.Garage.buyHood(2, 500);
        Assert.True(rig.BuyButton.ActiveSelf);
        Assert.False(rig.Garage.aSource!.IsPlaying);
        rig.Garage.ButtonBuy();

        Assert.True(rig.Garage.aSource.IsPlaying);
        Assert.Equal("play", rig.Garage.uiMoneyAnim!.CurrentState);

        Assert.Equal(0, rig.Garage.money);
        Assert.Equal("0", rig.Garage.uiMoney.Value);
        Assert.Equal(0, rig.Engine.Preferences.GetInt("m"));
        Assert.True(rig.Engine.Preferences.HasKey("m"));
        // There is one character per hood: number 0 was owned from the start and number 2 has just
        // been bought.
        Assert.Equal("1010", rig.Unlocks(1));
        Assert.Equal(2, rig.Engine.Preferences.GetInt("h"));
        Assert.False(rig.Shows(1, 2, "lock"));
        Assert.True(rig.Shows(1, 2, "ok"));
        Assert.False(rig.Shows(1, 0, "ok"));
        Assert.False(rig.BuyButton.ActiveSelf);
        Assert.Equal("hood2", rig.Car.cashHood!.Name);
        // The clones are listed after another frame, by which time the replaced hood0 must be
        // gone.
        rig.Game.Step();
        Assert.Equal(new[] { "hood2", "spoiler0", "skirts0", "detail0", "lights0" }, rig.PartsOnCar());
    }

    [Fact]
    public void A_locked_item_that_costs_too_much_is_previewed_without_an_offer()
    {
        using var rig = new GarageRig(game => game.Engine.Preferences.SetInt("m", 300)).Start();
        rig.Garage.buySpoiler(1, 200);
        Assert.True(rig.BuyButton.ActiveSelf);

        // One more than the money: the hood is still shown on the car, but the buy button goes
        // away and the spoiler's id, price and type stay as they were.
        rig.Garage.buyHood(3, 301);

        Assert.False(rig.BuyButton.ActiveSelf);
        Assert.Equal((1, 200, 2), (rig.Garage.id, rig.Garage.price, rig.Garage._type));
        Assert.Equal(3, rig.Car.hoodPrevId);
        Assert.Equal("hood3", rig.Car.cashHood!.Name);
        Assert.Equal("spoiler1", rig.Car.cashSpoiler!.Name);
        Assert.False(rig.Engine.Preferences.HasKey("h"));

        // The buy button, were it pressed, still acts on the spoiler the money covers.
        rig.Garage.ButtonBuy();
        Assert.Equal(100, rig.Garage.money);
        Assert.True(rig.Garage.spoilerUnlock[1]);
        Assert.False(rig.Garage.hoodUnlock[3]);
    }

    [Fact]
    public void Buying_tests_the_money_again()
    {
        using var rig = new GarageRig(game => game.Engine.Preferences.SetInt("m", 400)).Start();
        rig.Garage.buyDetail(1, 400);
        // The money drops after the offer was opened, so only a second test inside ButtonBuy can
        // stop the purchase.
        rig.Garage.money = 100;

        rig.Garage.ButtonBuy();

        Assert.False(rig.Garage.detailUnlock[1]);
        Assert.Equal(100, rig.Garage.money);
        // The test lowered the field alone. The stored 400 shows that the refused purchase saved
        // nothing.
        Assert.Equal(400, rig.Engine.Preferences.GetInt("m"));
        Assert.False(rig.Engine.Preferences.HasKey("d"));
        Assert.False(rig.BuyButton.ActiveSelf);
        Assert.False(rig.Garage.aSource!.IsPlaying);
        Assert.Null(rig.Garage.uiMoneyAnim!.CurrentState);
    }

    [Fact]
    public void Previewed_parts_add_up_until_an_owned_item_resets_the_car_to_the_stored_look()
    {
        using var rig = new GarageRig().Start();

        rig.Garage.buyHood(1, 100);
        rig.Garage.buySpoiler(2, 100);
        rig.Garage.buyWheel(3, 100);
        rig.Game.Step();
        Assert.Equal(new[] { "hood1", "spoiler2", "skirts0", "detail0", "lights0" }, rig.PartsOnCar());
        Assert.All(rig.WheelRoots, root => Assert.Equal(3, rig.ShownWheel(root)));

        // Lights 0 are owned, so this is a selection and not a preview. It puts the car back to
        // the stored choices, which drops the hood, spoiler and wheels tried on above.
        rig.Garage.buyLights(0, 0);
        rig.Game.Step();

        Assert.Equal(new[] { "hood0", "spoiler0", "skirts0", "detail0", "lights0" }, rig.PartsOnCar());
        Assert.All(rig.WheelRoots, root => Assert.Equal(0, rig.ShownWheel(root)));
        Assert.Equal((0, 0), (rig.Car.hoodPrevId, rig.Car.spoilPrevId));
        Assert.Equal(0, rig.Engine.Preferences.GetInt("l"));
        Assert.True(rig.Engine.Preferences.HasKey("l"));
    }

    [Fact]
    public void Touching_an_owned_item_selects_it_and_saves_every_string()
    {
        using var rig = new GarageRig(game => game.Engine.Preferences.SetInt("m", 1000)).Start();
        // The key belongs to the details, not to the colours. Finding it written again after a
        // colour is touched proves that the other categories' strings are saved too.
        rig.Engine.Preferences.DeleteKey("carData4");

        rig.Garage.buyColor(9, 0);

        Assert.Equal(9, rig.Engine.Preferences.GetInt("c"));
        Assert.True(rig.Shows(0, 9, "ok"));
        Assert.False(rig.Shows(0, 0, "ok"));
        Assert.Equal("1000", rig.Unlocks(4));
        Assert.Equal((9, 0, 0), (rig.Garage.id, rig.Garage.price, rig.Garage._type));
        Assert.Equal(1000, rig.Garage.money);
    }

    [Fact]
    public void A_vinyl_colour_is_applied_at_once_and_withdraws_an_open_offer()
    {
        using var rig = new GarageRig(game => game.Engine.Preferences.SetInt("m", 800)).Start();
        rig.Garage.buyDecaly(2, 300);
        Assert.True(rig.BuyButton.ActiveSelf);

        // The price is above the 800 in hand, yet the colour is applied and no money is taken, so
        // the price plays no part here.
        rig.Garage.buyVinylColor(4, 999);

        Assert.Equal(4, rig.Engine.Preferences.GetInt("vinCol"));
        Assert.Equal("4", rig.Garage.prVinCol);
        Assert.True(rig.Shows(8, 4, "ok"));
        Assert.False(rig.Shows(8, 0, "ok"));
        Assert.Equal(4, rig.Car.vinColorPrevId);
        // The vinyl that was being previewed is gone again: the body shows the stored vinyl 0
        // together with the new vinyl colour.
        Assert.Equal(("colour0", "vinyl0", "vinylColour4"), rig.BodyTextures());
        Assert.Equal(0, rig.Car.vinPrevId);
        Assert.False(rig.BuyButton.ActiveSelf);

        // With the offer withdrawn, pressing buy must change neither the money nor any unlock, the
        // vinyl's or another category's.
        rig.Garage.ButtonBuy();

        Assert.Equal(800, rig.Garage.money);
        Assert.Equal("1000000000", rig.Unlocks(7));
        Assert.Equal(new[] { true, false, false, false }, rig.Garage.hoodUnlock);
        Assert.Equal(0, rig.Engine.Preferences.GetInt("mask"));
    }

    [Fact]
    public void Item_buttons_reach_the_select_operation_of_their_category()
    {
        using var rig = new GarageRig(game => game.Engine.Preferences.SetInt("m", 50)).Start();
        // Items[3] holds the side skirts, the category that the button's mode names below. Buy
        // opens the offer through the garage, and ButtonBuy completes it with exactly the 50 in
        // hand.
        var button = rig.Items[3][2].Add<CityDrive.Game.Progress.buyButton>();
        button.garageScript = rig.Garage;
        button.id = 2;
        button.price = 50;
        button.mode = CityDrive.Game.Progress.buyButton.mMode.sideSkirts;

        button.Buy();
        rig.Garage.ButtonBuy();

        Assert.Equal(2, rig.Engine.Preferences.GetInt("ss"));
        Assert.Equal("1010", rig.Unlocks(3));
        Assert.Equal(0, rig.Garage.money);
    }
}
