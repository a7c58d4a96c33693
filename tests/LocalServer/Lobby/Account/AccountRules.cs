/*
 * Answers lobby requests by looking the request code up in a table of rules and letting the rule
 * change the account state it is given. Run enters through the store, Handle prepares the answer
 * and tidies the pushes, and Dispatch calls the rule. Rules edit the account in place as they go
 * and may refuse halfway, so a refusal is clean only because Run then tells the store not to keep
 * the state. A rule that alters the account must set Changed on the outcome, or its work is not
 * stored. Purchases and rewards share Pay to take money and Give to grant items and queue pushes.
 */
using System.Text.Json;
using static LocalServer.Lobby.Account.RuleOutcome;

namespace LocalServer.Lobby.Account;

/// <summary>
/// The lobby's request rules over one account: each request is checked against the account and the design tables;
/// prices, limits, level rows, tuning steps and race pass costs come from the tables, sums are checked in 64 bits and
/// every balance stays within 32 bits. A refusal throws <see cref="RuleRefusal"/> before the caller stores anything.
/// </summary>
public sealed partial class AccountRules
{
    public const int MailPageSize = 10;
    public const int MaxDecals = 10;
    /// <summary>
    /// Claims allowed per UTC day: the counter runs from 0 to 3, and a fourth claim is refused
    /// until ConnectReward resets it at midnight.
    /// </summary>
    public const int MaxAdClaims = 3;

    private readonly SampleTables _tables;
    /// <summary>
    /// Supplies item types, the actual granting of items, the kinds every account holds without an
    /// inventory entry, and the connect reward waits.
    /// </summary>
    private readonly AccountSeeder _seeder;
    private readonly TimeProvider _clock;

    public AccountRules(SampleTables tables, AccountSeeder seeder, TimeProvider clock)
    {
        _tables = tables;
        _seeder = seeder;
        _clock = clock;
    }

    /// <summary>
    /// Reads the clock afresh at each use, so a rule that compares and stores times takes one local
    /// copy first to keep them consistent.
    /// </summary>
    private DateTime Now => _clock.GetUtcNow().UtcDateTime;

    /// <summary>
    /// Builds the exception without throwing it, which lets callers write the throw inside
    /// expressions such as the right side of a null check.
    /// </summary>
    private static RuleRefusal Refuse(int code, string reason) => new(code, reason);

    /// <summary>Answers one request of a logged-in account; <paramref name="responseCode"/> is the code of its answer.</summary>
    public RuleOutcome Handle(int code, int responseCode, WireRecord request, AccountState s, IAccountLookup lookup)
    {
        // The answer starts out as a success and rules only add fields to it; a refusal abandons
        // it, and Run builds a failure answer instead.
        var answer = WireRecord.Of(responseCode).With(("ResponseCode", Success));
        var outcome = new RuleOutcome(answer);
        // A copy of the three balances from before the rule, compared afterwards to decide on the
        // wallet push. Tickets are left out because they travel in their own push, 6106.
        var wallet = (s.SC, s.FreeHC, s.PaidHC);
        Dispatch(code, request, s, lookup, outcome, answer);
        // One wallet push, first, whenever the balances moved; one ticket push, the last count.
        outcome.Pushes.RemoveAll(p => p.Shape.Code == 6101);
        // Rules may queue wallet pushes freely, since those were just dropped. With SC going from
        // 500 to 400 one push is put at index 0; a rule that ends on the balances it began with
        // sends none.
        if ((s.SC, s.FreeHC, s.PaidHC) != wallet) outcome.Pushes.Insert(0, Currency(s));
        // Each ticket push carries the total at its moment, so only the last is current. It is
        // kept by reference, not by value, and stays at its place in the list.
        var lastTickets = outcome.Pushes.LastOrDefault(p => p.Shape.Code == 6106);
        outcome.Pushes.RemoveAll(p => p.Shape.Code == 6106 && !ReferenceEquals(p, lastTickets));
        return outcome;
    }

    /// <summary>A request's rule: the request, the account's state, the other accounts, the outcome to fill and its answer.</summary>
    private delegate void AccountRule(WireRecord request, AccountState s, IAccountLookup lookup, RuleOutcome outcome, WireRecord answer);

    /// <summary>The rule of every request code the account service answers, keyed by code.</summary>
    private Dictionary<int, AccountRule> Rules => _rules ??= new()
    {
        [5003] = (request, s, lookup, outcome, answer) => ChangeNickname(request, s, lookup, outcome),
        [5004] = (request, s, lookup, outcome, answer) => ChangeProfileImage(request, s, outcome),
        [5151] = (request, s, lookup, outcome, answer) => UserProfile(request, lookup, answer),
        [5155] = (request, s, lookup, outcome, answer) => answer.With(("Careers", Careers(s))),
        [5005] = (request, s, lookup, outcome, answer) => Purchase(request, s, outcome),
        [5006] = (request, s, lookup, outcome, answer) => Renew(request, s, outcome),
        [5007] = (request, s, lookup, outcome, answer) => answer.With(("ShopInfos", ShopRows().Where(IsOpen).Select(r => ShopRecord((int)SampleTables.Int(r, "ShopID"), s)).ToList<object?>())),
        [5008] = (request, s, lookup, outcome, answer) => answer.With(("ShopInfo", ShopRecord(KnownShop(request.Int("ShopID")), s))),
        [5041] = (request, s, lookup, outcome, answer) => ConnectReward(request, s, outcome),
        [5042] = (request, s, lookup, outcome, answer) => Attendance(s, outcome),
        [5101] = (request, s, lookup, outcome, answer) => MailPage(request, s, answer),
        [5102] = (request, s, lookup, outcome, answer) => ReceiveMail(request, s, outcome),
        [5103] = (request, s, lookup, outcome, answer) => ReceiveAllMail(s, outcome),
        [5104] = (request, s, lookup, outcome, answer) => ReadMail(request, s, outcome),
        [5105] = (request, s, lookup, outcome, answer) => RemoveMail(s, outcome),
        [5401] = (request, s, lookup, outcome, answer) => ChangeCostumes(request, s, outcome),
        [5402] = (request, s, lookup, outcome, answer) => SelectDriver(request, s, outcome),
        [5501] = (request, s, lookup, outcome, answer) => ChangeDeco(request, s, outcome),
        [5503] = (request, s, lookup, outcome, answer) => SelectVehicle(request, s, outcome),
        [5504] = (request, s, lookup, outcome, answer) => Paint(request, s, outcome, reset: false),
        [5505] = (request, s, lookup, outcome, answer) => Paint(request, s, outcome, reset: true),
        [5506] = (request, s, lookup, outcome, answer) => Accessories(request, s, outcome),
        [5510] = (request, s, lookup, outcome, answer) => UpsertDecal(request, s, outcome),
        [5511] = (request, s, lookup, outcome, answer) => DeleteDecal(request, s, outcome),
        [5512] = (request, s, lookup, outcome, answer) => DeleteAllDecals(request, s, outcome),
        [5520] = (request, s, lookup, outcome, answer) => LevelUp(request, s, outcome),
        [5521] = (request, s, lookup, outcome, answer) => ResetTuning(request, s, outcome),
        [5522] = (request, s, lookup, outcome, answer) => StatTuning(request, s, outcome),
        [5523] = (request, s, lookup, outcome, answer) => AbilityTuning(request, s, outcome),
        [5031] = (request, s, lookup, outcome, answer) => answer.With(("Missions", MissionMap(s.Missions))),
        [5032] = (request, s, lookup, outcome, answer) => TakeMission(request, s, outcome),
        [5033] = (request, s, lookup, outcome, answer) => TakeAllMissions(request, s, outcome),
        [5051] = (request, s, lookup, outcome, answer) => answer.With(("Achievements", AchievementMap(s.Achievements))),
        [5052] = (request, s, lookup, outcome, answer) => TakeAchievement(request, s, outcome),
        [5053] = (request, s, lookup, outcome, answer) => TakeAllAchievements(s, outcome),
        [5071] = (request, s, lookup, outcome, answer) => TakeBluePrint(request, s, outcome),
        [5072] = (request, s, lookup, outcome, answer) => answer.With(("BluePrintEndTime", s.BluePrintEnd), ("BluePrint", BluePrintList(s))),
        [5601] = (request, s, lookup, outcome, answer) => answer.With(("SeasonID", s.Season), ("RacepassChallengeGroups", ChallengeGroups(s))),
        [5602] = (request, s, lookup, outcome, answer) => TakeChallenge(request, s, outcome),
        [5603] = (request, s, lookup, outcome, answer) => TakeAllChallenges(request, s, outcome),
        [5604] = (request, s, lookup, outcome, answer) => TakePassReward(request, s, outcome),
        [5605] = (request, s, lookup, outcome, answer) => TakeAllPassRewards(request, s, outcome),
        [5606] = (request, s, lookup, outcome, answer) => ActivateGoldpass(request, s, outcome),
        [5607] = (request, s, lookup, outcome, answer) => BuyTickets(request, s, outcome),
    };

    /// <summary>
    /// Filled on the first use of Rules and then reused; the lambdas call instance methods, so the
    /// table belongs to this object and cannot be static.
    /// </summary>
    private Dictionary<int, AccountRule>? _rules;

    /// <summary>The request codes that have a rule.</summary>
    public IReadOnlyCollection<int> RuleCodes => Rules.Keys;

    /// <summary>
    /// An unknown code is refused like any other bad request, so the client still gets an answer
    /// with a result code.
    /// </summary>
    private void Dispatch(int code, WireRecord request, AccountState s, IAccountLookup lookup, RuleOutcome outcome, WireRecord answer)
    {
        if (!Rules.TryGetValue(code, out var rule)) throw Refuse(InvalidRequest, $"no rule for {code}");
        rule(request, s, lookup, outcome, answer);
    }

    /// <summary>
    /// Runs one request of an account inside one store transaction: stores the account when the rule changed it,
    /// nothing on a refusal or a rule fault (reported as "refused" or "rule fault" with the reason).
    /// </summary>
    public RuleOutcome Run(AccountStore store, long account, int code, int responseCode, WireRecord request, Action<string, string>? report = null)
    {
        // Set from inside the store's callback; it is still null afterwards only if the callback
        // never ran.
        RuleOutcome? outcome = null;
        // A request that changes nothing is answered from the last commit and never waits for a write.
        store.ReadOrUpdate(account, (state, lookup) =>
        {
            try
            {
                outcome = Handle(code, responseCode, request, state, lookup);
                // The returned flag is what makes the store keep the edited state, so a rule that
                // forgets to set Changed would answer success and lose its effect.
                return outcome.Changed;
            }
            catch (RuleRefusal refusal)
            {
                outcome = Fail(responseCode, refusal.Code);
                report?.Invoke("refused", $"refused with {refusal.Code}: {refusal.Message}");
                // False here also discards partial work: Purchase, for one, has already taken the
                // price when a later grant is refused.
                return false;
            }
            catch (Exception e) when (e is OverflowException or ArgumentException or InvalidOperationException or IndexOutOfRangeException or KeyNotFoundException)
            {
                // Overflow from checked sums, bad indexes and missing keys are turned into an
                // invalid request with nothing stored. Exception types outside the filter pass
                // through to the store and the caller.
                outcome = Fail(responseCode, InvalidRequest);
                report?.Invoke("rule fault", $"{e.GetType().Name}: {e.Message}");
                return false;
            }
        });
        // Without an outcome the callback was not called, so there was no account state to work on
        // and the session is reported as invalid.
        return outcome ?? Fail(responseCode, InvalidSession);
    }

    // ---- log-in ----

    public WireRecord LoginAnswer(AccountState s, long sessionKey) => WireRecord.Of(6001).With(
        ("ResponseCode", Success), ("AccountSN", s.AccountSN), ("Nickname", s.Nickname), ("UserInfo", UserInfo(s)), ("SessionKey", sessionKey),
        ("FriendReject", s.FriendReject), ("IsNicknameChanged", s.NicknameChanged),
        ("AttendanceInfo", WireRecord.Of("AttendanceInfo").With(("RewardTime", s.AttendanceTime), ("Count", s.AttendanceCount))),
        ("DailyCoinGainResetTime", s.DailyCoinReset), ("DailyCoinGainCount", s.DailyCoinCount));

    /// <summary>The pushes that follow a log-in: careers, wallet, inventory, connect reward, mailbox, race pass, blueprints.</summary>
    public IEnumerable<WireRecord> LoginPushes(AccountState s)
    {
        // The sequence is lazy: each push is built from the account when the caller reaches it, so
        // changes made during the enumeration show up in the later pushes.
        yield return WireRecord.Of(3104).With(("Careers", Careers(s)));
        yield return Currency(s);
        // A store written before those kinds were kept out may still list a costume part; the client holds none.
        yield return InventoryPush(s, s.Inventory.Keys.Where(k => !_seeder.IsAlwaysHeld(k)));
        yield return ConnectInfo(s);
        yield return MailCount(s);
        yield return RacepassPush(s);
        yield return BluePrintPush(s);
    }

    // ---- account and profile ----

    private void ChangeNickname(WireRecord request, AccountState s, IAccountLookup lookup, RuleOutcome outcome)
    {
        // A missing nickname becomes an empty one and then fails the length check below.
        var nickname = request.Str("Nickname") ?? "";
        if (nickname.Length is < 2 or > 16 || !nickname.All(char.IsAsciiLetterOrDigit)) throw Refuse(InvalidRequest, "a nickname is 2 to 16 letters A-Z, a-z or digits");
        // The comparison is case-sensitive, so changing "Racer" to "racer" counts as a new
        // nickname and goes on to the next checks.
        if (string.Equals(nickname, s.Nickname, StringComparison.Ordinal)) throw Refuse(InvalidRequest, "the nickname is the current one");
        // The account's own number goes along so that the lookup can tell its holder from other
        // accounts.
        if (lookup.NicknameTaken(nickname, s.AccountSN)) throw Refuse(DuplicatedNickname, "another account holds the nickname");
        // The first change is free; later ones take the currency kind from constant 136 and the
        // price from constant 135. Paying comes before the name is set, so too little money leaves
        // the old name.
        if (s.NicknameChanged)
        {
            Pay(s, (int)_tables.Constant(136, 2), (long)_tables.Constant(135, 300));
            outcome.Pushes.Add(Currency(s));
        }
        s.Nickname = nickname;
        s.NicknameChanged = true;
        outcome.Changed = true;
        outcome.Answer!.With(("Nickname", nickname));
    }

    /// <summary>
    /// A picture other than 0 must be both of type PFP and listed in the inventory; owning an item
    /// of another type is not enough.
    /// </summary>
    private void ChangeProfileImage(WireRecord request, AccountState s, RuleOutcome outcome)
    {
        var image = (int)request.Int("ProfileImgSN");
        // 0 is the default picture, which every account may show.
        if (image != 0 && (_seeder.ItemType(image) != "PFP" || !s.Inventory.ContainsKey(image))) throw Refuse(NotEnoughItem, "a profile image the account does not hold");
        s.ProfileImg = image;
        outcome.Changed = true;
    }

    /// <summary>
    /// Reads another account through the lookup and fills only the answer. Changed stays false, so
    /// nothing is stored; the vehicle is null when the selected one is not in that account's
    /// garage.
    /// </summary>
    private static void UserProfile(WireRecord request, IAccountLookup lookup, WireRecord answer)
    {
        var other = lookup.Peek(request.Int("TargetAccountSN")) ?? throw Refuse(NotFoundUser, "no such account");
        answer.With(
            ("UserProfile", WireRecord.Of("UserProfile").With(("AccountSN", other.AccountSN), ("Nickname", other.Nickname), ("LastConnection", DateTime.UtcNow), ("ProfileImgSN", other.ProfileImg))),
            ("Vehicle", other.Vehicles.TryGetValue(other.SelectedVehicle, out var v) ? VehicleRecord(other.SelectedVehicle, v) : null),
            ("SelectedDriverItemSN", other.SelectedDriver), ("SelectedVehicleItemSN", other.SelectedVehicle));
    }

    // ---- wallet, inventory, shop ----

    private IReadOnlyList<JsonElement> ShopRows() => _tables.Rows("ShopDataTable");

    /// <summary>A shop is open from its StartDate inclusive to its EndDate exclusive; the lobby reports and trades only then.</summary>
    private bool IsOpen(JsonElement shop) => SampleTables.Date(shop, "StartDate", Now) <= Now && Now < SampleTables.Date(shop, "EndDate", Now);

    /// <summary>
    /// Returns the number only for a shop that exists and is open. ShopRecord and Renew rely on
    /// this when they take the shop's row without a null check.
    /// </summary>
    private int KnownShop(long shopID) =>
        _tables.Row("ShopDataTable", "ShopID", shopID) is not { } row ? throw Refuse(InvalidShop, $"no shop {shopID}")
        : IsOpen(row) ? (int)shopID : throw Refuse(InvalidShop, $"shop {shopID} is closed");

    /// <summary>
    /// Pool numbers in PoolOrder. The first is the pool a shop starts with, and Renew steps through
    /// the list in this order.
    /// </summary>
    private List<long> PoolsOf(JsonElement shop) =>
        _tables.Where("ProductPoolGroupDataTable", r => SampleTables.Int(r, "PoolGroupID") == SampleTables.Int(shop, "ProductPoolGroupID"))
            .OrderBy(r => SampleTables.Int(r, "PoolOrder")).Select(r => SampleTables.Int(r, "PoolID")).ToList();

    /// <summary>
    /// Returns the account's record of a shop, adding one on the first trade. The new record is
    /// part of the account state; a shop without pools gets pool 0.
    /// </summary>
    private ShopState ShopOf(AccountState s, int shopID)
    {
        if (s.Shops.TryGetValue(shopID, out var shop)) return shop;
        var row = _tables.Row("ShopDataTable", "ShopID", shopID) ?? throw Refuse(InvalidShop, $"no shop {shopID}");
        return s.Shops[shopID] = new ShopState { PoolId = (int)PoolsOf(row).DefaultIfEmpty(0).First() };
    }

    /// <summary>
    /// Describes a shop without adding a record to the account: for an untouched shop it fills a
    /// temporary one, because listing shops is a read and must not change the state.
    /// </summary>
    private WireRecord ShopRecord(int shopID, AccountState s)
    {
        var shop = s.Shops.TryGetValue(shopID, out var held) ? held : new ShopState
        {
            PoolId = (int)PoolsOf(_tables.Row("ShopDataTable", "ShopID", shopID)!.Value).DefaultIfEmpty(0).First(),
        };
        return WireRecord.Of("Shop").With(("ShopId", shopID), ("PoolId", shop.PoolId), ("ProductPurchaseCount", shop.Purchases), ("RenewalCount", shop.RenewalCount));
    }

    /// <summary>
    /// All checks on shop, product, limit and ownership come before the payment, then the grant,
    /// then the purchase count. Refusals from the grant itself come after the payment and depend on
    /// Run to drop the state.
    /// </summary>
    private void Purchase(WireRecord request, AccountState s, RuleOutcome outcome)
    {
        var shopID = KnownShop(request.Int("ShopID"));
        var productSN = (int)request.Int("ProductSN");
        var count = request.Int("ProductCount");
        if (count <= 0) throw Refuse(InvalidRequest, $"product count {count}");
        var shop = ShopOf(s, shopID);
        // The product must be in the pool the shop shows this account now, so products of a pool
        // left behind by a renewal are refused. The cast to a nullable is needed because an empty
        // result of a struct type would otherwise not be null.
        var entry = _tables.Where("ProductPoolDataTable", r => SampleTables.Int(r, "PoolID") == shop.PoolId && SampleTables.Int(r, "ProductSN") == productSN)
            .Select(r => (JsonElement?)r).FirstOrDefault() ?? throw Refuse(InvalidProduct, $"product {productSN} is not offered in shop {shopID}");
        var product = _tables.Row("ProductDataTable", "SerialNo", productSN) ?? throw Refuse(InvalidProduct, $"no product {productSN}");
        // Counts this purchase together with earlier ones since the last renewal; an overflow
        // throws and Run reports it as a rule fault.
        var bought = checked(shop.Purchases.GetValueOrDefault(productSN) + count);
        var limit = SampleTables.Int(entry, "PurchaseLimitCount");
        // A limit of 0 or less means no limit. With a limit of 5 and 3 already bought, a count of
        // 2 passes and a count of 3 gives 6 and is refused.
        if (limit > 0 && bought > limit) throw Refuse(PurchaseCountLimit, $"product {productSN}: {bought} above the limit {limit}");
        // A sale price of 0 or more wins, so 0 makes the product free; a negative one means there
        // is no sale and the normal price applies.
        var price = SampleTables.Int(entry, "SalePrice") is var sale and >= 0 ? sale : SampleTables.Int(product, "Price");
        var money = SampleTables.Money(product, "MoneyType");
        // Checked here and not left to Pay, because Pay returns early on a price of 0 and would
        // let such a product through.
        if (money is 3 or 4) throw Refuse(InvalidProduct, "a product paid outside the game");
        var item = (int)SampleTables.Int(product, "ItemSN");
        // A count of 0 or less still grants one unit; a negative count marks a sale without a time
        // limit, as read below.
        var perProduct = SampleTables.Int(product, "ItemCount") is var n and > 0 ? n : 1;
        var type = _seeder.ItemType(item);
        // A car the player only has on loan can still be bought for good (the sale without a time limit); a car
        // owned for good, or a driver held already, cannot.
        var permanent = SampleTables.Int(product, "ItemCount") < 0;
        // An Expire of DateTime.MaxValue marks a car owned for good; any other value is a loan.
        // This is the same object the garage holds, so changing it later changes the account.
        var onLoan = type == "Vehicle" && s.Vehicles.TryGetValue(item, out var held) && held.Expire != DateTime.MaxValue ? held : null;
        // For a car on loan, a permanent sale gives false and goes through, while a timed sale
        // gives true and is refused. A car owned for good gives true for both.
        var heldAlready = s.Drivers.ContainsKey(item) || s.Vehicles.ContainsKey(item) && !(onLoan is not null && permanent);
        if (type is "Vehicle" or "Driver" && (count > 1 || heldAlready))
            throw Refuse(InvalidProduct, $"item {item} is held already or cannot be held twice");
        // An item held once is not sold again: one in the inventory, or of a kind every account has already.
        if (type is not ("Vehicle" or "Driver") && IsSingle(item) && (s.Inventory.GetValueOrDefault(item) > 0 || _seeder.IsAlwaysHeld(item)))
            throw Refuse(InvalidProduct, $"item {item} is held already");
        // A price of 300 and a count of 2 take 600. A product too large for 64 bits is refused as
        // too little money.
        Pay(s, money, Multiply(price, count));
        // Units per product times products: an ItemCount of 5 bought 3 times grants 15.
        var granted = Multiply(perProduct, count);
        if (type is "RandomBox" or "Spin") GiveRolled(s, outcome, item, granted);
        else if (type == "Package") GivePackage(s, outcome, item, granted);
        // A car sold without a time limit shows as kept for good (-1), not as a count of hours.
        else if (type == "Vehicle" && permanent) Give(s, outcome, [(item, granted)], [WireRecord.Of("BoxItem").With(("ItemID", item), ("Amount", -1))]);
        else Give(s, outcome, [(item, granted)]);
        // Reached with a loan only on a permanent sale, since a timed one was refused above. Give
        // announces only cars new to the garage, so the changed expiry of a car already there
        // needs its own push.
        if (onLoan is not null)
        {
            onLoan.Expire = DateTime.MaxValue;
            outcome.Pushes.Add(VehiclePush(s, item));
        }
        shop.Purchases[productSN] = (int)bought;
        outcome.Changed = true;
        outcome.Answer!.With(("ShopID", shopID), ("ProductSN", productSN), ("PurchaseCount", bought));
    }

    /// <summary>
    /// Moves the shop on to its next pool for a rising price and starts its purchase counts afresh.
    /// </summary>
    private void Renew(WireRecord request, AccountState s, RuleOutcome outcome)
    {
        var shopID = KnownShop(request.Int("ShopID"));
        var row = _tables.Row("ShopDataTable", "ShopID", shopID)!.Value;
        if (SampleTables.Text(row, "RenewalType") == "None") throw Refuse(InvalidShop, $"shop {shopID} is not renewed");
        var shop = ShopOf(s, shopID);
        // The price grows with each renewal up to the cap. With cost 10, increment 5 and 3 earlier
        // renewals it is 25, or 20 under a cap of 20; a cap of 0 or less means none.
        var cost = Math.Min(checked(SampleTables.Int(row, "RenewalCost") + Multiply(SampleTables.Int(row, "RenewalCostIncrement"), shop.RenewalCount)),
            SampleTables.Int(row, "RenewalCostLimit") is var cap and > 0 ? cap : long.MaxValue);
        Pay(s, SampleTables.Money(row, "RenewalCostType"), cost);
        var pools = PoolsOf(row);
        var at = pools.IndexOf(shop.PoolId);
        // Wraps around: in pools 3, 7, 9 a shop at 9 goes back to 3. A pool no longer listed has
        // index -1 and so moves to the first; a shop without pools keeps its number.
        shop.PoolId = (int)(pools.Count == 0 ? shop.PoolId : pools[(at + 1) % pools.Count]);
        shop.RenewalCount = checked(shop.RenewalCount + 1);
        // Purchase limits count per renewal, so the same product may be bought again up to its
        // limit.
        shop.Purchases.Clear();
        outcome.Changed = true;
        outcome.Pushes.Add(Currency(s));
        outcome.Answer!.With(("ShopID", shopID), ("PoolID", shop.PoolId), ("RenewalCount", shop.RenewalCount));
    }

    /// <summary>
    /// Turns an overflow into a refusal with the money code; a plain checked product would reach
    /// Run as a rule fault and be answered as an invalid request.
    /// </summary>
    private static long Multiply(long a, long b)
    {
        try
        {
            return checked(a * b);
        }
        catch (OverflowException)
        {
            throw Refuse(NotEnoughMoney, "a sum beyond 64 bits");
        }
    }

    /// <summary>Takes a price in a currency kind: soft, hard (free first, then paid), paid hard, tickets; free kinds cost nothing.</summary>
    internal static void Pay(AccountState s, int moneyType, long amount)
    {
        // A negative amount would pass the balance checks below and add money when subtracted.
        if (amount < 0) throw Refuse(InvalidRequest, "a negative price");
        // A zero amount returns before the kind is looked at, so a free product never fails on its
        // currency kind.
        if (amount == 0 || moneyType is 0 or 5) return;
        switch (moneyType)
        {
            case 1:
                if (s.SC < amount) throw Refuse(NotEnoughMoney, $"soft currency {s.SC} below {amount}");
                s.SC -= amount;
                return;
            case 2:
                if (checked(s.FreeHC + s.PaidHC) < amount) throw Refuse(NotEnoughMoney, $"hard currency {s.FreeHC + s.PaidHC} below {amount}");
                // With 30 free and 50 paid, a price of 40 takes all 30 free and 10 paid, leaving 0
                // and 40. The sum was checked first, so the paid part cannot go below zero.
                var fromFree = Math.Min(s.FreeHC, amount);
                s.FreeHC -= fromFree;
                s.PaidHC -= amount - fromFree;
                return;
            case 6:
                if (s.PaidHC < amount) throw Refuse(NotEnoughMoney, $"paid hard currency {s.PaidHC} below {amount}");
                s.PaidHC -= amount;
                return;
            case 7:
                if (s.Tickets < amount) throw Refuse(NotEnoughMoney, $"tickets {s.Tickets} below {amount}");
                s.Tickets -= amount;
                return;
            default:
                throw Refuse(InvalidProduct, $"currency kind {moneyType} cannot pay");
        }
    }

    /// <summary>Draws a random box's or spin's outcomes, one per unit, by their pool weights.</summary>
    public Random Dice { get; set; } = new();

    /// <summary>
    /// Opens <paramref name="units"/> random boxes or spins: each unit draws one outcome of its pool by weight (the
    /// outcomes are granted, not the box), and the reward display shows each unit with what it turned into.
    /// </summary>
    private void GiveRolled(AccountState s, RuleOutcome outcome, int item, long units)
    {
        // Needs an item that has a row in the item table; the purchase reaches this only after
        // finding the item's type.
        var itemRow = _tables.Row("ItemDataTable", "SerialNo", item)!.Value;
        var boxTable = SampleTables.Text(itemRow, "ItemType") == "Spin" ? "SpinDataTable" : "RandomBoxDataTable";
        var box = _tables.Row(boxTable, "SerialNo", SampleTables.Int(itemRow, "ItemTypeId")) ?? throw Refuse(InvalidProduct, $"item {item} has no {boxTable} row");
        var pool = _tables.Where("RandomItemPoolDataTable", r => SampleTables.Int(r, "GroupID") == SampleTables.Int(box, "PoolGroupID")).ToList();
        // Negative weights count as 0, here and in the draw below; both must treat them alike, or
        // the pick could run past the last outcome.
        long total = pool.Sum(r => Math.Max(0, SampleTables.Int(r, "Weight")));
        // Also catches an empty pool, whose last row could not be read in the loop.
        if (total <= 0) throw Refuse(InvalidProduct, $"item {item} has no outcome to draw");
        // Bounds the work and the size of the reward display for one request.
        if (units > 100) throw Refuse(InvalidRequest, $"{units} draws at once");
        var won = new List<(int Item, long Count)>();
        var shown = new List<object?>();
        for (long u = 0; u < units; u++)
        {
            // Picks from 0 to total - 1 and subtracts weights until the value is negative. With
            // weights 70, 20, 10 a pick of 75 becomes 5, then -15, and takes the second row; a
            // pick of 70 becomes 0 and also falls to the second.
            long pick = Dice.NextInt64(total);
            var row = pool[^1];
            foreach (var r in pool)
            {
                pick -= Math.Max(0, SampleTables.Int(r, "Weight"));
                if (pick < 0) { row = r; break; }
            }
            var (outcomeItem, outcomeCount) = ((int)SampleTables.Int(row, "ItemSN"), SampleTables.Int(row, "Count"));
            won.Add((outcomeItem, Math.Max(1, outcomeCount))); // a permanent vehicle counts -1 in the table
            // The display keeps the table's own count, so a permanent vehicle shows as -1 while
            // one unit is granted.
            shown.Add(WireRecord.Of("BoxItem").With(("ItemID", item), ("Amount", 1L),
                ("Items", new List<object?> { WireRecord.Of("BoxItem").With(("ItemID", outcomeItem), ("Amount", outcomeCount)) })));
        }
        Give(s, outcome, won, shown);
    }

    /// <summary>Opens <paramref name="units"/> packages: their contents are granted, and the reward display shows each package holding them.</summary>
    private void GivePackage(AccountState s, RuleOutcome outcome, int item, long units)
    {
        var itemRow = _tables.Row("ItemDataTable", "SerialNo", item)!.Value;
        var package = _tables.Row("PackageItemDataTable", "SerialNo", SampleTables.Int(itemRow, "ItemTypeId")) ?? throw Refuse(InvalidProduct, $"item {item} has no package row");
        var contents = _tables.Where("PackageItemPoolDataTable", r => SampleTables.Int(r, "GroupID") == SampleTables.Int(package, "PoolGroupID"))
            .Select(r => ((int)SampleTables.Int(r, "ItemSN"), SampleTables.Int(r, "Count"))).ToList();
        if (units > 100) throw Refuse(InvalidRequest, $"{units} packages at once");
        var granted = new List<(int Item, long Count)>();
        var shown = new List<object?>();
        for (long u = 0; u < units; u++)
        {
            // Counts below 1 are raised to 1 so that Give does not skip them; the display below
            // keeps the count from the table.
            granted.AddRange(contents.Select(c => (c.Item1, Math.Max(1, c.Item2))));
            shown.Add(WireRecord.Of("BoxItem").With(("ItemID", item), ("Amount", 1L),
                ("Items", contents.Select(c => (object?)WireRecord.Of("BoxItem").With(("ItemID", c.Item1), ("Amount", c.Item2))).ToList())));
        }
        Give(s, outcome, granted, shown);
    }

    /// <summary>Grants items and queues their pushes: wallet, inventory, garage, tickets, and the reward display (<paramref name="display"/> in place of the items themselves when given).</summary>
    private void Give(AccountState s, RuleOutcome outcome, IReadOnlyList<(int Item, long Count)> items, List<object?>? display = null)
    {
        // The key sets are copies, because granting changes the dictionaries and the new drivers
        // and vehicles are found by comparing with them.
        var before = (s.SC, s.FreeHC, s.PaidHC, s.Tickets, Vehicles: s.Vehicles.Keys.ToHashSet(), Drivers: s.Drivers.Keys.ToHashSet());
        var changed = new List<int>();
        foreach (var (item, count) in items)
        {
            if (count <= 0) continue;
            try
            {
                _seeder.Grant(s, item, count);
            }
            catch (OverflowException)
            {
                throw Refuse(InvalidRequest, "a holding beyond 64 bits");
            }
            // Only items that landed in the inventory go into its push; the other kinds have
            // pushes of their own below.
            if (s.Inventory.ContainsKey(item) && !_seeder.IsAlwaysHeld(item)) changed.Add(item);
        }
        // Checked once after the whole list, so several small grants that together pass 2147483647
        // are caught too. The state is already changed by then, and Run discards it on the
        // refusal.
        if (Math.Max(Math.Max(s.SC, s.FreeHC), Math.Max(s.PaidHC, s.Tickets)) > int.MaxValue || s.Inventory.Values.Any(v => v > int.MaxValue))
            throw Refuse(InvalidRequest, "a balance beyond 32 bits");
        if ((s.SC, s.FreeHC, s.PaidHC) != (before.SC, before.FreeHC, before.PaidHC)) outcome.Pushes.Add(Currency(s));
        if (changed.Count > 0) outcome.Pushes.Add(InventoryPush(s, changed));
        var newDrivers = s.Drivers.Keys.Where(k => !before.Drivers.Contains(k)).ToList();
        if (newDrivers.Count > 0) outcome.Pushes.Add(WireRecord.Of(6104).With(("Drivers", newDrivers.Select(d => (object?)DriverRecord(d)).ToList())));
        // Only cars that were not in the garage before count, both for the push and for the
        // achievement; a grant to a car already held adds nothing here.
        var newVehicles = s.Vehicles.Keys.Where(k => !before.Vehicles.Contains(k)).ToList();
        if (newVehicles.Count > 0)
        {
            outcome.Pushes.Add(VehiclePush(s, newVehicles.ToArray()));
            Achieve(s, outcome, GetVehiclePlay, newVehicles.Count);
        }
        // Carries the new total, not the gain, which is why Handle can drop all but the last of
        // these.
        if (s.Tickets != before.Tickets) outcome.Pushes.Add(WireRecord.Of(6106).With(("Amount", s.Tickets)));
        // Boxes and packages pass their own display so the client sees what was opened; otherwise
        // the granted items are shown, without those of count 0 or less that were skipped.
        var shown = display ?? items.Where(i => i.Count > 0).Select(i => (object?)WireRecord.Of("BoxItem").With(("ItemID", i.Item), ("Amount", i.Count))).ToList();
        if (shown.Count > 0) outcome.Pushes.Add(WireRecord.Of(3011).With(("CollectionData", WireRecord.Of("RewardCollection").With(("Items", shown)))));
    }

    /// <summary>
    /// An item without a table row is treated as one that can be held more than once.
    /// </summary>
    private bool IsSingle(int item) =>
        _tables.Row("ItemDataTable", "SerialNo", item) is { } row && SampleTables.Text(row, "StockType") == "Single";

    /// <summary>
    /// Holds the full balances, not the change, so the latest push replaces any earlier one.
    /// </summary>
    public static WireRecord Currency(AccountState s) => WireRecord.Of(6101).With(("SC", s.SC), ("FreeHC", s.FreeHC), ("PaidHC", s.PaidHC));

    /// <summary>
    /// Sends the held totals, 0 for an item no longer held. Duplicates are removed first, since two
    /// units of one package list the same item twice and a dictionary refuses a repeated key.
    /// </summary>
    private static WireRecord InventoryPush(AccountState s, IEnumerable<int> items) =>
        WireRecord.Of(6102).With(("Inventory", items.Distinct().ToDictionary(i => (object)(long)i, i => (object?)s.Inventory.GetValueOrDefault(i))));

    // ---- connect reward and attendance ----

    private WireRecord ConnectInfo(AccountState s) => WireRecord.Of(6041).With(("NextRewardTime", s.ConnectNext), ("NextAdResetTime", s.ConnectAdReset),
        ("ConnectRewardPoolSN", s.ConnectPool), ("AdCount", s.ConnectAdCount));

    /// <summary>
    /// Grants the current connect reward and moves on to the next. An advertisement claim skips the
    /// waiting time but uses one of the day's claims; both ways grant the same reward and restart
    /// the wait.
    /// </summary>
    private void ConnectReward(WireRecord request, AccountState s, RuleOutcome outcome)
    {
        var now = Now;
        if (request.Bool("IsAD"))
        {
            if (now >= s.ConnectAdReset)
            {
                s.ConnectAdCount = 0;
                // The counter is next cleared at the following midnight UTC, so a claim at 18:00
                // opens a window of six hours.
                s.ConnectAdReset = now.Date.AddDays(1);
            }
            if (s.ConnectAdCount >= MaxAdClaims) throw Refuse(NotEnoughCount, "every advertisement claim of the day is used");
            s.ConnectAdCount++;
        }
        else if (now < s.ConnectNext)
        {
            throw Refuse(AlreadyTakenReward, "the connect reward waits for its time");
        }
        var row = _tables.Row("ConnectRewardPoolDataTable", "SerialNo", s.ConnectPool) ?? throw Refuse(NotFoundSchedule, "no connect reward pool");
        Give(s, outcome, [((int)SampleTables.Int(row, "RewardItemID"), SampleTables.Int(row, "RewardCount"))]);
        // The serial numbers of the same group in ascending order form a circle. The current one
        // is among them, as its own row named the group, so the list is not empty.
        var pool = _tables.Where("ConnectRewardPoolDataTable", r => SampleTables.Int(r, "GroupID") == SampleTables.Int(row, "GroupID"))
            .Select(r => (int)SampleTables.Int(r, "SerialNo")).Order().ToList();
        s.ConnectPool = pool[(pool.IndexOf(s.ConnectPool) + 1) % pool.Count];
        // The wait belongs to the reward that comes next, not to the one just taken, so the pool
        // must be advanced first.
        s.ConnectNext = now.AddSeconds(_seeder.ConnectWait(s.ConnectPool));
        outcome.Pushes.Add(ConnectInfo(s));
        outcome.Changed = true;
    }

    /// <summary>The first daily reset at or after <paramref name="time"/>: the hour of the reset constant, in server time.</summary>
    public DateTime NextReset(DateTime time)
    {
        // With a reset hour of 5, 03:00 gives 05:00 the same day, 06:00 gives 05:00 the next day,
        // and 05:00 itself is returned unchanged.
        var reset = time.Date.AddHours(_tables.Constant(139, 5));
        return reset < time ? reset.AddDays(1) : reset;
    }

    private void Attendance(AccountState s, RuleOutcome outcome)
    {
        var now = Now;
        // Ticks of 0 mean no reward was ever taken. With a reset hour of 5, a reward taken at
        // 04:00 allows the next from 05:00 that day, while one taken at 06:00 blocks until the
        // next morning.
        if (s.AttendanceTime.Ticks != 0 && now < NextReset(s.AttendanceTime)) throw Refuse(AlreadyTakenReward, "today's attendance reward is taken");
        // Takes the first schedule that is running, start included and end excluded; the nullable
        // cast again lets an empty result reach the refusal.
        var schedule = _tables.Where("AttendanceScheduleDataTable", r => SampleTables.Date(r, "StartDate") <= now && now < SampleTables.Date(r, "EndDate"))
            .Select(r => (JsonElement?)r).FirstOrDefault() ?? throw Refuse(NotFoundSchedule, "no attendance schedule runs");
        var rewards = _tables.Where("AttendanceRewardPoolDataTable", r => SampleTables.Int(r, "GroupID") == SampleTables.Int(schedule, "GroupID")).ToList();
        // The count of rewards taken is also the index of the next one: with 7 rewards, counts 0
        // to 6 pick a reward and 7 is refused.
        if (s.AttendanceCount >= rewards.Count) throw Refuse(AlreadyTakenReward, "every reward of the schedule is taken");
        var reward = rewards[s.AttendanceCount];
        Give(s, outcome, [((int)SampleTables.Int(reward, "RewardItemID"), SampleTables.Int(reward, "RewardCount"))]);
        // Updated before the answer is filled, so the client receives the new time and count.
        s.AttendanceTime = now;
        s.AttendanceCount++;
        outcome.Changed = true;
        outcome.Answer!.With(("AttendanceInfo", WireRecord.Of("AttendanceInfo").With(("RewardTime", s.AttendanceTime), ("Count", s.AttendanceCount))));
    }
}
