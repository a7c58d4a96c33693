/*
 * Applies an account's mail, driver, vehicle, decal and tuning requests to its AccountState. A
 * handler reads its arguments from the request, checks them against the state and the data tables,
 * and breaks off by throwing Refuse with a result code when a rule is not met. Otherwise it
 * changes the state in place, sets outcome.Changed, and adds the fields of the answer and the
 * records to push. Checks mostly stand before Pay, Give and the first write, so that a refusal
 * leaves the account as it was; keep that order when adding a rule. Small helpers such as
 * FindMail, OwnedVehicle, VehicleRow and StepRow hold the lookups and refusals that several
 * handlers share.
 */
using System.Text.Json;
using static LocalServer.Lobby.Account.RuleOutcome;

namespace LocalServer.Lobby.Account;

/// <summary>Mail, drivers, vehicles, decals and tuning.</summary>
public sealed partial class AccountRules
{
    // ---- mail ----

    private List<MailState> LiveMails(AccountState s) => s.Mails.Where(m => m.Expire > Now).OrderByDescending(m => m.Id).ToList();

    /// <summary>
    /// Both counts come from LiveMails, so a mail past its expiry is not counted even while it
    /// still lies in s.Mails; RemoveMail is what deletes it there.
    /// </summary>
    private WireRecord MailCount(AccountState s)
    {
        var live = LiveMails(s);
        return WireRecord.Of(6115).With(("TotalCount", live.Count), ("UnreceiveMailCount", live.Count(m => !m.Received)));
    }

    private static WireRecord MailRecord(MailState m) => WireRecord.Of("Mail").With(("MailID", m.Id), ("MailSN", m.MailSN), ("SendDate", m.Sent),
        ("ExpireDate", m.Expire), ("Read", m.Read), ("Received", m.Received), ("Items", m.Items));

    /// <summary>
    /// Pages count from 0 over the live mails, newest first: page 2 skips 2 * MailPageSize mails. A
    /// page past the end gives an empty list, while the two counts still cover all live mails and
    /// not just the page.
    /// </summary>
    private void MailPage(WireRecord request, AccountState s, WireRecord answer)
    {
        var live = LiveMails(s);
        var page = (int)request.Int("Page");
        answer.With(("TotalCount", live.Count), ("UnreceiveMailCount", live.Count(m => !m.Received)), ("NowPage", page),
            ("Mails", live.Skip(page * MailPageSize).Take(MailPageSize).Select(m => (object?)MailRecord(m)).ToList()));
    }

    /// <summary>
    /// Searches all stored mails and not only the live ones, so that an expired mail is refused as
    /// ExpiredMail instead of NotFoundMail. A mail whose expiry equals Now is already expired,
    /// which agrees with the test in LiveMails.
    /// </summary>
    private MailState FindMail(AccountState s, long id)
    {
        var mail = s.Mails.FirstOrDefault(m => m.Id == id) ?? throw Refuse(NotFoundMail, $"no mail {id}");
        if (mail.Expire <= Now) throw Refuse(ExpiredMail, $"mail {id} expired");
        return mail;
    }

    private void ReceiveMail(WireRecord request, AccountState s, RuleOutcome outcome)
    {
        var mail = FindMail(s, request.Int("MailID"));
        if (mail.Received) throw Refuse(AlreadyTakenReward, $"mail {mail.Id} was received");
        // The items are given before the mail is marked: if Give throws, the mail is still
        // unreceived and can be taken later.
        Give(s, outcome, mail.Items.Select(i => (i.Key, (long)i.Value)).ToList());
        mail.Read = mail.Received = true;
        outcome.Changed = true;
        var live = LiveMails(s);
        outcome.Answer!.With(("MailID", mail.Id), ("TotalCount", live.Count), ("UnreceiveMailCount", live.Count(m => !m.Received)));
    }

    private void ReceiveAllMail(AccountState s, RuleOutcome outcome)
    {
        var pending = LiveMails(s).Where(m => !m.Received).ToList();
        // Amounts of the same item are added up across the mails, so Give gets one entry per item:
        // mails with 100 and 50 of one item become a single entry of 150. The sum runs in long,
        // since several int amounts together can exceed an int.
        Give(s, outcome, pending.SelectMany(m => m.Items).GroupBy(i => i.Key).Select(g => (g.Key, g.Sum(i => (long)i.Value))).ToList());
        foreach (var mail in pending) mail.Read = mail.Received = true;
        // With nothing pending the request still gets its answer but marks no change.
        outcome.Changed = pending.Count > 0;
        var live = LiveMails(s);
        outcome.Answer!.With(("TotalCount", live.Count), ("Mails", live.Select(m => (object?)MailRecord(m)).ToList()));
    }

    private void ReadMail(WireRecord request, AccountState s, RuleOutcome outcome)
    {
        var mail = FindMail(s, request.Int("MailID"));
        // Must be taken before the flag is set on the next step; reading a mail a second time then
        // counts as no change.
        outcome.Changed = !mail.Read;
        mail.Read = true;
        outcome.Answer!.With(("MailID", mail.Id));
    }

    private void RemoveMail(AccountState s, RuleOutcome outcome)
    {
        // The && binds tighter than the ||: a mail goes when it is both read and received, or when
        // it has expired, whatever its flags. A mail that was read but whose items were not taken
        // therefore stays until its expiry.
        outcome.Changed = s.Mails.RemoveAll(m => m.Read && m.Received || m.Expire <= Now) > 0;
        var live = LiveMails(s);
        outcome.Answer!.With(("TotalCount", live.Count), ("Mails", live.Select(m => (object?)MailRecord(m)).ToList()));
    }

    /// <summary>Adds a mail with attachments (the server's own mailing, also used by tests).</summary>
    public static MailState AddMail(AccountState s, int mailSN, IReadOnlyDictionary<int, int> items, DateTime sent, DateTime expire)
    {
        // Ids come from the account's own rising counter, which is why LiveMails can sort by id to
        // put the newest mail first. The attachments are copied, so later changes to the caller's
        // dictionary do not reach the mail.
        var mail = new MailState { Id = s.NextMailId++, MailSN = mailSN, Sent = sent, Expire = expire, Items = items.ToDictionary() };
        s.Mails.Add(mail);
        return mail;
    }

    // ---- drivers ----

    private static WireRecord DriverRecord(int item) => WireRecord.Of("Driver").With(("SerialNo", item));

    /// <summary>
    /// Changes the hair colour and any number of costume slots in one request. The whole map is
    /// checked before the first slot is written, so one unfitting costume refuses the request and
    /// leaves the driver untouched. A hair preset of 0 keeps the present one, and a request without
    /// a map changes no slots.
    /// </summary>
    private void ChangeCostumes(WireRecord request, AccountState s, RuleOutcome outcome)
    {
        var driverSN = (int)request.Int("DriverSN");
        if (!s.Drivers.TryGetValue(driverSN, out var driver)) throw Refuse(InvalidDriver, $"driver {driverSN} is not held");
        var hair = (int)request.Int("HairColorPresetSN");
        if (hair != 0 && _tables.Row("ColorPresetDataTable", "SerialNo", hair) is null) throw Refuse(InvalidRequest, $"no colour preset {hair}");
        // The position in this array is the slot number of the request, and the text must equal
        // the costume row's CostumeType: slot 0 takes a Face, slot 2 a Top, slot 6 a Mask.
        // Reordering it would change which costume each slot accepts.
        string[] slots = ["Face", "Hair", "Top", "Bottom", "Shoes", "Glasses", "Mask"];
        var changes = request.Map("ChangedAvatarItemSNs") ?? [];
        foreach (var (key, value) in changes)
        {
            var (slot, costume) = ((long)key, value is long v ? v : 0);
            var row = _tables.Row("DriverCostumeDataTable", "SerialNo", costume);
            // The range test comes first because slots[slot] would throw outside 0 to 6. An
            // ApplyDriverID of 0 fits every driver, any other value only that one. A costume of
            // unlock type Basic needs no inventory entry; others must be held.
            if (slot is < 0 or > 6 || row is not { } r || SampleTables.Text(r, "CostumeType") != slots[slot]
                || SampleTables.Int(r, "ApplyDriverID") is var only && only != 0 && only != driverSN
                || SampleTables.Text(r, "UnlockType") != "Basic" && !s.Inventory.ContainsKey((int)costume))
            {
                throw Refuse(InvalidDriverCostume, $"costume {costume} does not fit slot {slot} of driver {driverSN}");
            }
        }
        // Only the slots named in the request are overwritten; the driver's other slots keep their
        // costumes.
        foreach (var (key, value) in changes) driver.Costumes[(int)(long)key] = (int)(long)value!;
        if (hair != 0) driver.HairPreset = hair;
        outcome.Changed = true;
        outcome.Pushes.Add(WireRecord.Of(6104).With(("Drivers", new List<object?> { DriverRecord(driverSN) })));
    }

    private static void SelectDriver(WireRecord request, AccountState s, RuleOutcome outcome)
    {
        var driverSN = (int)request.Int("DriverItemSN");
        if (!s.Drivers.ContainsKey(driverSN)) throw Refuse(InvalidDriver, $"driver {driverSN} is not held");
        s.SelectedDriver = driverSN;
        outcome.Changed = true;
    }

    // ---- vehicles ----

    private VehicleState OwnedVehicle(AccountState s, long item)
    {
        // The cast to int keeps only the low 32 bits, so 4294967297 would find vehicle 1; the
        // range test after the lookup refuses such a number.
        if (!s.Vehicles.TryGetValue((int)item, out var vehicle) || item is < int.MinValue or > int.MaxValue) throw Refuse(InvalidVehicle, $"vehicle {item} is not held");
        // DateTime.MaxValue marks a vehicle that does not run out. Others are refused from the
        // moment of their expiry on, although their entry is still in s.Vehicles.
        if (vehicle.Expire != DateTime.MaxValue && vehicle.Expire <= Now) throw Refuse(InvalidVehicle, $"vehicle {item} expired");
        return vehicle;
    }

    private JsonElement VehicleRow(long item) => _tables.Row("VehicleDataTable", "SerialNo", item) ?? throw Refuse(InvalidVehicle, $"no vehicle row {item}");

    /// <summary>The record of a vehicle the account holds (item 0: the selected one); null when it holds no such vehicle.</summary>
    public static WireRecord? HeldVehicleRecord(AccountState s, int item = 0)
    {
        // Only possession is looked up here, not the expiry: a vehicle that has run out still
        // gives its record as long as its entry exists.
        if (item == 0) item = s.SelectedVehicle;
        return s.Vehicles.TryGetValue(item, out var v) ? VehicleRecord(item, v) : null;
    }

    /// <summary>
    /// The decals keep their list order, because a decal's position is the index that UpsertDecal
    /// and DeleteDecal expect back. The abilities, a dictionary from group serial to count, become
    /// a list with one record per group.
    /// </summary>
    public static WireRecord VehicleRecord(int item, VehicleState v) => WireRecord.Of("Vehicle").With(
        ("SerialNo", item), ("Paint", v.Paint), ("NumberPlate", v.NumberPlate), ("Wrapping", v.Wrapping), ("Flag", v.Flag), ("Accessories", v.Accessories),
        ("Decals", v.Decals.Select(d => (object?)WireRecord.Of("VehicleDecal").With(("SerialNo", d.SerialNo), ("Transform", WireRecord.Of("OrvanTransform").With(
            ("Reverse", d.Reverse), ("Rotation", d.Rotation), ("Scale", d.Scale), ("Position", d.Position), ("Angle", d.Angle))))).ToList()),
        ("Exp", v.Exp), ("Level", v.Level), ("TuningPoint", v.TuningPoint), ("StatTunings", v.StatTunings),
        ("AbilityTunings", v.Abilities.Select(a => (object?)WireRecord.Of("AbilityTuningData").With(("AbilityGroupSN", a.Key), ("Count", a.Value))).ToList()),
        ("ExpireDate", v.Expire));

    /// <summary>
    /// Each item must be in s.Vehicles, or the indexer throws; the handlers call OwnedVehicle
    /// first, and push only after their change so that the record shows the new values.
    /// </summary>
    private static WireRecord VehiclePush(AccountState s, params int[] items) =>
        WireRecord.Of(6105).With(("Vehicles", items.Select(i => (object?)VehicleRecord(i, s.Vehicles[i])).ToList()));

    /// <summary>
    /// The map keys are boxed as long on purpose of type, not value: a boxed int 5 and a boxed long
    /// 5 are not equal as object keys, so a lookup must use long too.
    /// </summary>
    private static WireRecord UserInfo(AccountState s) => WireRecord.Of("UserInfo").With(
        ("Drivers", s.Drivers.Keys.ToDictionary(d => (object)(long)d, d => (object?)DriverRecord(d))),
        ("Vehicles", s.Vehicles.ToDictionary(v => (object)(long)v.Key, v => (object?)VehicleRecord(v.Key, v.Value))),
        ("SelectedDriverItemSN", s.SelectedDriver), ("SelectedVehicleItemSN", s.SelectedVehicle), ("ProfileImgSN", s.ProfileImg));

    /// <summary>
    /// Sets or takes off a wrapping, number plate or flag. Taking one off skips the possession
    /// checks, since nothing is put on; anything else must be of the requested kind, held or free
    /// for every player, and fit the vehicle.
    /// </summary>
    private void ChangeDeco(WireRecord request, AccountState s, RuleOutcome outcome)
    {
        var item = request.Int("VehicleItemSN");
        var vehicle = OwnedVehicle(s, item);
        var deco = (int)request.Int("DecoItemSN");
        var kind = request.Int("ItemType") switch { 21 => "Wrapping", 22 => "NumberPlate", 25 => "FlagBalloon", _ => throw Refuse(InvalidVehicleDeco, "not a decoration kind") };
        // A wrapping or flag is taken off with 0, but a number plate goes back to plate 22001. A
        // plate of 0 is thus no reset and has to pass the checks below.
        var isReset = kind == "NumberPlate" ? deco == 22001 : deco == 0;
        if (!isReset)
        {
            var row = _tables.Row("VehicleDecoDataTable", "SerialNo", deco);
            // Refuses on any of three grounds: the item is of another kind than requested, it is
            // neither held nor Basic, or its row names another vehicle. ApplyVehicleID 0 fits
            // every vehicle. An item without a row cannot be Basic, so it must be held, and it has
            // no vehicle limit.
            if (_seeder.ItemType(deco) != kind || !s.Inventory.ContainsKey(deco) && !IsBasicDeco(row) || row is { } r && SampleTables.Int(r, "ApplyVehicleID") is var only && only != 0 && only != item)
                throw Refuse(InvalidVehicleDeco, $"decoration {deco} is not held or does not fit");
        }
        switch (kind)
        {
            case "Wrapping": vehicle.Wrapping = deco; break;
            case "NumberPlate": vehicle.NumberPlate = deco; break;
            default: vehicle.Flag = deco; break;
        }
        outcome.Changed = true;
        outcome.Pushes.Add(VehiclePush(s, (int)item));
        // Taking a decoration off earns no achievement progress, and neither does a number plate.
        if (!isReset && kind != "NumberPlate") Achieve(s, outcome, kind == "Wrapping" ? ApplyWrappingPlay : ApplyFlagPlay);
    }

    /// <summary>A decoration every player may use without holding it (unlock type Basic).</summary>
    private static bool IsBasicDeco(JsonElement? row) => row is { } r && SampleTables.Text(r, "UnlockType") == "Basic";

    private static void SelectVehicle(WireRecord request, AccountState s, RuleOutcome outcome)
    {
        var item = request.Int("VehicleItemSN");
        if (!s.Vehicles.TryGetValue((int)item, out var vehicle) || vehicle.Expire != DateTime.MaxValue && vehicle.Expire <= DateTime.UtcNow)
            throw Refuse(InvalidVehicle, $"vehicle {item} is not held");
        s.SelectedVehicle = (int)item;
        outcome.Changed = true;
    }

    /// <summary>
    /// Paints a vehicle in the requested colour, or with reset in the colour of its table row. Both
    /// cost the row's paint price; only a chosen colour counts for the achievement.
    /// </summary>
    private void Paint(WireRecord request, AccountState s, RuleOutcome outcome, bool reset)
    {
        var item = request.Int("VehicleItemSN");
        var vehicle = OwnedVehicle(s, item);
        var row = VehicleRow(item);
        var paint = reset ? AccountSeeder.TablePaint(row) : (int)request.Int("Paint");
        // A colour may use the low 24 bits only: 0x00FFFFFF passes, 0x01000000 is refused. The
        // test stands before Pay, so a refused colour costs nothing.
        if ((paint & unchecked((int)0xFF00_0000)) != 0) throw Refuse(InvalidRequest, "a paint colour with bits above blue, green and red");
        Pay(s, SampleTables.Money(row, "PaintCostType"), SampleTables.Int(row, "PaintCostValue"));
        vehicle.Paint = paint;
        outcome.Changed = true;
        outcome.Pushes.Add(Currency(s));
        outcome.Pushes.Add(VehiclePush(s, (int)item));
        if (!reset) Achieve(s, outcome, ChangePaintPlay);
    }

    /// <summary>
    /// The request carries the full set of slots, which replaces the old one instead of being
    /// merged into it. An empty slot is sent as 0, so a vehicle whose AccSlotCount is 3 needs three
    /// entries even for a single accessory.
    /// </summary>
    private void Accessories(WireRecord request, AccountState s, RuleOutcome outcome)
    {
        var item = request.Int("VehicleItemSN");
        var vehicle = OwnedVehicle(s, item);
        var slots = request.List("AccessorySNs")?.Select(v => (int)(v is long l ? l : 0)).ToArray() ?? throw Refuse(InvalidRequest, "no accessory slots");
        if (slots.Length != SampleTables.Int(VehicleRow(item), "AccSlotCount")) throw Refuse(InvalidRequest, $"{slots.Length} slots where the vehicle has {vehicle.Accessories.Length}");
        foreach (var accessory in slots.Where(a => a != 0))
        {
            if (_seeder.ItemType(accessory) != "Accessory" || !s.Inventory.ContainsKey(accessory) && !IsBasicDeco(_tables.Row("VehicleDecoDataTable", "SerialNo", accessory)))
                throw Refuse(InvalidVehicleDeco, $"accessory {accessory} is not held");
        }
        vehicle.Accessories = slots;
        outcome.Changed = true;
        outcome.Pushes.Add(VehiclePush(s, (int)item));
    }

    // ---- decals ----

    /// <summary>A decoration every player may use without holding it (its row's unlock type is Basic).</summary>
    private bool IsBasicDeco(int serial) =>
        _tables.Row("VehicleDecoDataTable", "SerialNo", serial) is { } row && SampleTables.Text(row, "UnlockType") == "Basic";

    /// <summary>
    /// Places a new decal or moves an existing one, depending on the index. The serial of a placed
    /// decal is fixed: to change it, the decal must be deleted and another added.
    /// </summary>
    private void UpsertDecal(WireRecord request, AccountState s, RuleOutcome outcome)
    {
        var item = request.Int("VehicleSN");
        var vehicle = OwnedVehicle(s, item);
        var index = request.Int("Index");
        var decal = request.Rec("Decal") ?? WireRecord.Of("VehicleDecal");
        var place = decal.Rec("Transform") ?? WireRecord.Of("OrvanTransform");
        var serial = (int)decal.Int("SerialNo");
        // An index equal to the count appends: with two decals, 0 and 1 edit, 2 adds a third and 3
        // is refused. MaxDecals bounds the index, and with it the length of the list.
        if (index < 0 || index > vehicle.Decals.Count || index >= MaxDecals) throw Refuse(InvalidDecalIndex, $"decal index {index} with {vehicle.Decals.Count} decals");
        var numbers = new[] { place["Rotation"], place["Scale"] }.Select(v => v is double d ? d : 0)
            .Concat(((float[]?)place["Position"] ?? new float[3]).Concat((float[]?)place["Angle"] ?? new float[3]).Select(f => (double)f));
        // AccountRows stores the decals with JsonSerializer, whose default options throw on NaN
        // and infinity, so such a number would make the account's write fail. It is refused here
        // before a decal is added.
        if (numbers.Any(n => !double.IsFinite(n))) throw Refuse(InvalidRequest, "a decal placement that is not a finite number");
        if (index == vehicle.Decals.Count)
        {
            // Possession is checked only when a decal is added; moving one already on the vehicle
            // does not ask for the item again.
            if (_seeder.ItemType(serial) != "Decal" || !s.Inventory.ContainsKey(serial) && !IsBasicDeco(serial)) throw Refuse(InvalidVehicleDeco, $"decal {serial} is not held");
            vehicle.Decals.Add(new DecalState { SerialNo = serial });
            Achieve(s, outcome, ApplyDecalPlay);
        }
        else if (vehicle.Decals[(int)index].SerialNo != serial)
        {
            throw Refuse(InvalidVehicleDeco, $"decal {index} is {vehicle.Decals[(int)index].SerialNo}, not {serial}");
        }
        // After an append the index points at the decal just added, so new and existing decals get
        // their placement from the same lines. Parts missing from the request become 0 and do not
        // keep their old value.
        var target = vehicle.Decals[(int)index];
        target.Reverse = place.Bool("Reverse");
        target.Rotation = (float)(place["Rotation"] is double r ? r : 0);
        target.Scale = (float)(place["Scale"] is double sc ? sc : 0);
        target.Position = (float[]?)place["Position"] ?? new float[3];
        target.Angle = (float[]?)place["Angle"] ?? new float[3];
        outcome.Changed = true;
    }

    private void DeleteDecal(WireRecord request, AccountState s, RuleOutcome outcome)
    {
        var vehicle = OwnedVehicle(s, request.Int("VehicleSN"));
        var index = request.Int("Index");
        if (index < 0 || index >= vehicle.Decals.Count) throw Refuse(InvalidDecalIndex, $"no decal at {index}");
        // The decals behind it move down by one: after deleting index 1 of three, the former index
        // 2 is index 1.
        vehicle.Decals.RemoveAt((int)index);
        outcome.Changed = true;
    }

    private void DeleteAllDecals(WireRecord request, AccountState s, RuleOutcome outcome)
    {
        OwnedVehicle(s, request.Int("VehicleSN")).Decals.Clear();
        outcome.Changed = true;
    }

    // ---- level-up and tuning ----

    private JsonElement? LevelRow(JsonElement vehicleRow, int level) =>
        _tables.Where("VehicleLevelDataTable", r => SampleTables.Int(r, "GroupID") == SampleTables.Int(vehicleRow, "LvGroupID") && SampleTables.Int(r, "Level") == level)
            .Select(r => (JsonElement?)r).FirstOrDefault();

    /// <summary>
    /// The rows whose GroupID is the vehicle's AbilityGroupID. Their SerialNo is the key used in
    /// vehicle.Abilities, and their UnlockLv is the vehicle level that opens them.
    /// </summary>
    private IEnumerable<JsonElement> AbilityRows(JsonElement vehicleRow) =>
        _tables.Where("VehicleAbilityGroupDataTable", r => SampleTables.Int(r, "GroupID") == SampleTables.Int(vehicleRow, "AbilityGroupID"));

    /// <summary>
    /// Raises a vehicle by one level. The row of the present level holds the needed experience, the
    /// price and the points gained; the next level's row only has to exist. Going from 3 to 4 is
    /// thus paid by row 3, and a missing row 4 means the greatest level is reached. Experience is
    /// compared but not used up.
    /// </summary>
    private void LevelUp(WireRecord request, AccountState s, RuleOutcome outcome)
    {
        var item = request.Int("VehicleItemSN");
        var vehicle = OwnedVehicle(s, item);
        var row = VehicleRow(item);
        var level = LevelRow(row, vehicle.Level) ?? throw Refuse(InvalidRequest, $"no level row {vehicle.Level}");
        if (LevelRow(row, vehicle.Level + 1) is null) throw Refuse(InvalidRequest, "the vehicle is at its greatest level");
        if (vehicle.Exp < SampleTables.Int(level, "TargetExp")) throw Refuse(NotEnoughExp, $"experience {vehicle.Exp} below {SampleTables.Int(level, "TargetExp")}");
        var material = (int)SampleTables.Int(level, "MatItemNo");
        var needed = SampleTables.Int(level, "MatItemValue");
        // Checked before Pay, so that missing material is refused before any money is taken. A
        // material number or amount of 0 means the level needs none.
        if (material != 0 && needed > 0 && s.Inventory.GetValueOrDefault(material) < needed) throw Refuse(NotEnoughItem, $"material {material} below {needed}");
        Pay(s, SampleTables.Money(level, "MoneyType"), SampleTables.Int(level, "MoneyValue"));
        if (material != 0 && needed > 0)
        {
            s.Inventory[material] -= needed;
            outcome.Pushes.Add(InventoryPush(s, [material]));
        }
        vehicle.Level++;
        vehicle.TuningPoint = checked(vehicle.TuningPoint + (int)SampleTables.Int(level, "TuningPoint"));
        if (vehicle.TuningPoint > short.MaxValue) throw Refuse(InvalidRequest, "tuning points beyond 16 bits");
        // Level has already been raised, so this opens the groups whose UnlockLv is the new level.
        // They start with a free count of 1, while a higher count already stored is kept.
        foreach (var group in AbilityRows(row).Where(g => SampleTables.Int(g, "UnlockLv") == vehicle.Level))
            vehicle.Abilities[(int)SampleTables.Int(group, "SerialNo")] = Math.Max(1, vehicle.Abilities.GetValueOrDefault((int)SampleTables.Int(group, "SerialNo")));
        outcome.Changed = true;
        outcome.Pushes.Add(Currency(s));
        outcome.Answer!.With(("Level", vehicle.Level), ("TuningPoint", vehicle.TuningPoint));
    }

    private JsonElement StepRow(JsonElement vehicleRow, int stat)
    {
        // The stat number is the index here and in vehicle.StatTunings: 0 is Acceleration, 4 is
        // Power. Callers must keep it within 0 to 4, as StatTuning does by its own check.
        string[] names = ["Acceleration", "MaxVelocity", "AngleVelocity", "HP", "Power"];
        return _tables.Where("VehicleStatTuningDataTable", r => SampleTables.Int(r, "GroupNo") == SampleTables.Int(vehicleRow, "StatTuningGroupID") && SampleTables.Text(r, "TuningType") == names[stat])
            .Select(r => (JsonElement?)r).FirstOrDefault() ?? throw Refuse(InvalidRequest, $"no tuning row for stat {stat}");
    }

    /// <summary>
    /// Gives back the points spent on stats and abilities for a fee, and sets both to their
    /// starting values for the vehicle's present level.
    /// </summary>
    private void ResetTuning(WireRecord request, AccountState s, RuleOutcome outcome)
    {
        var item = request.Int("VehicleItemSN");
        var vehicle = OwnedVehicle(s, item);
        var row = VehicleRow(item);
        Pay(s, 1, (long)_tables.Constant(125, 100));
        long refund = 0;
        // Each step of a stat costs the same, so the refund is steps times cost: 3 steps at 2
        // points give back 6. The product is formed in long.
        for (var stat = 0; stat < vehicle.StatTunings.Length; stat++) refund += (long)vehicle.StatTunings[stat] * SampleTables.Int(StepRow(row, stat), "TuningPoint");
        foreach (var group in AbilityRows(row))
        {
            var sn = (int)SampleTables.Int(group, "SerialNo");
            // The first count of an unlocked ability came free with the level and is not refunded:
            // a count of 4 at 5 points each gives back (4 - 1) * 5 = 15 and leaves 1. A group
            // still locked goes to 0.
            var basic = vehicle.Level >= SampleTables.Int(group, "UnlockLv") ? 1 : 0;
            refund += Math.Max(0, vehicle.Abilities.GetValueOrDefault(sn) - basic) * SampleTables.Int(group, "TuningPoint");
            vehicle.Abilities[sn] = basic;
        }
        vehicle.StatTunings = new int[5];
        // The total is capped at 32767, the same bound LevelUp checks; points beyond it are lost
        // instead of the reset being refused.
        vehicle.TuningPoint = (int)Math.Min(short.MaxValue, checked(vehicle.TuningPoint + refund));
        outcome.Changed = true;
        outcome.Pushes.Add(Currency(s));
        outcome.Answer!.With(("TuningPoint", vehicle.TuningPoint));
    }

    private void StatTuning(WireRecord request, AccountState s, RuleOutcome outcome)
    {
        var item = request.Int("VehicleItemSN");
        var stat = request.Int("TuningType");
        // The range is tested on the long before it is cast or used as an array index.
        if (stat is < 0 or > 4) throw Refuse(InvalidRequest, $"stat kind {stat}");
        var vehicle = OwnedVehicle(s, item);
        var step = StepRow(VehicleRow(item), (int)stat);
        if (vehicle.StatTunings[stat] >= SampleTables.Int(step, "MaxCount")) throw Refuse(NotEnoughCount, $"stat {stat} is at its greatest step");
        var cost = (int)SampleTables.Int(step, "TuningPoint");
        if (vehicle.TuningPoint < cost) throw Refuse(NotEnoughTP, $"tuning points {vehicle.TuningPoint} below {cost}");
        vehicle.TuningPoint -= cost;
        vehicle.StatTunings[stat]++;
        outcome.Changed = true;
        outcome.Answer!.With(("StatTuningType", stat), ("Count", vehicle.StatTunings[stat]), ("RemainTuningPoint", vehicle.TuningPoint));
    }

    /// <summary>
    /// Buys one more count of an ability for tuning points, after checking in turn that the group
    /// is open at the vehicle's level, below its greatest count and affordable.
    /// </summary>
    private void AbilityTuning(WireRecord request, AccountState s, RuleOutcome outcome)
    {
        var item = request.Int("VehicleItemSN");
        var vehicle = OwnedVehicle(s, item);
        var sn = request.Int("AbilityGroupSN");
        // Only the vehicle's own groups are searched, so a serial that exists for another
        // vehicle's group is refused.
        var group = AbilityRows(VehicleRow(item)).Where(g => SampleTables.Int(g, "SerialNo") == sn).Select(g => (JsonElement?)g).FirstOrDefault()
            ?? throw Refuse(InvalidRequest, $"ability group {sn} is not the vehicle's");
        if (vehicle.Level < SampleTables.Int(group, "UnlockLv")) throw Refuse(InvalidRequest, $"ability group {sn} is still locked");
        // Includes the free count from LevelUp: with a MaxCount of 5 and that one in place, four
        // more can be bought.
        var count = vehicle.Abilities.GetValueOrDefault((int)sn);
        if (count >= SampleTables.Int(group, "MaxCount")) throw Refuse(NotEnoughCount, $"ability group {sn} is at its greatest count");
        var cost = (int)SampleTables.Int(group, "TuningPoint");
        if (vehicle.TuningPoint < cost) throw Refuse(NotEnoughTP, $"tuning points {vehicle.TuningPoint} below {cost}");
        vehicle.TuningPoint -= cost;
        vehicle.Abilities[(int)sn] = count + 1;
        outcome.Changed = true;
        outcome.Answer!.With(("VehicleItemSN", item), ("AbilityGroupSN", sn), ("Count", count + 1), ("RemainTuningPoint", vehicle.TuningPoint));
    }
}
