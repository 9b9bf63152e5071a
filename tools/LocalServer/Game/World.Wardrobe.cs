/*
 * Handles the wardrobe requests that World dispatches by command id: choosing or buying a model,
 * buying clothing, unlocking and filling slots, and putting an outfit on. Each handler validates
 * first, answers an error without touching the state, and otherwise edits the role, calls Changed
 * and sends its reply, which World holds until the change is committed. Outfits live in the
 * current model's cupboardList, where slot 0 is what the player wears and higher ids are stored
 * outfits. Wearable guards the writes of requested outfits into those slots, and MovedInCity shows
 * a changed look to the others online.
 */
using protocol;

namespace LocalServer;

// Character models, clothing purchases and the wardrobe slots.
public sealed partial class World
{
    /// <summary>
    /// Slot ids count from 0 and the worn slot is one of the eight, so the highest id that can be
    /// unlocked is 7.
    /// </summary>
    public const int SlotPriceDiamonds = 20, MaxWardrobeSlots = 8;
    /// <summary>
    /// The long operand keeps day arithmetic in 64 bits: 30 days are 2,592,000,000 ms, more than an
    /// int can hold.
    /// </summary>
    const long DayMs = 24L * 3600 * 1000;

    void RegisterWardrobe()
    {
        // Handle runs these only for a link whose account has a role, which is what lets the
        // handlers use link.Account! and Role! unchecked. Each reply id is the request id plus
        // 1000.
        _handlers[1004] = OnChooseRole;
        _handlers[1051] = OnBuyClothing;
        _handlers[1052] = OnChangeCupboard;
        _handlers[1053] = OnChangeDress;
        _handlers[1054] = OnCupboardToBody;
    }

    /// <summary>
    /// Null when the role owns no model with the id in curRoleId, so callers check before using it.
    /// </summary>
    RoleDress? CurrentModel(Role role) => role.roleList.Find(r => r.id == role.curRoleId);

    /// <summary>
    /// Type 1 buys a model for its diamond price and wears it, type 2 switches to an owned one. An error reply names the
    /// model already worn and no purchase, so applying it changes nothing.
    /// </summary>
    void OnChooseRole(Link link, Response frame)
    {
        var request = frame.Parse<RequestChooseRole>()!;
        var account = link.Account!;
        var role = account.Role!;
        var ledger = LedgerOf(account);
        bool owned = role.roleList.Exists(r => r.id == request.roleId);
        int error = 0;
        RoleDress? bought = null;
        // The table lookup comes first because the purchase branch needs the row's price.
        if (!Tables.Models.TryGetValue(request.roleId, out var model)) error = TableError;
        else if (request.type == 1)
        {
            if (owned) error = 10000;
            else if (!ledger.Has(Diamond, model.price)) error = ItemNumError;
            else
            {
                ledger.Add(Diamond, -model.price);
                ledger.Touch(Diamond);
                bought = NewModel(role, request.roleId);
                role.roleList.Add(bought);
            }
        }
        else if (request.type != 2) error = 10001;
        else if (!owned) error = TableError;
        if (error != 0)
        {
            link.Send(2004, new ResponseChooseRole { errorId = error, type = 0, roleId = role.curRoleId });
            return;
        }
        // Must precede MovedInCity, which builds the new look from curRoleId. On a plain switch
        // bought is still null, so the reply carries no new model.
        role.curRoleId = request.roleId;
        Changed();
        MovedInCity(account);
        link.Send(2004, new ResponseChooseRole { type = request.type, roleId = request.roleId, roleDress = bought, item = ledger.Totals() });
    }

    /// <summary>
    /// Clothing of the current model for 7 days, 30 days or for good, priced by the dress table in coins (buyType 1) or
    /// tickets (2). Time already owned is extended; an item owned for good is not sold again.
    /// </summary>
    void OnBuyClothing(Link link, Response frame)
    {
        var request = frame.Parse<RequestBuyClothing>()!;
        var account = link.Account!;
        var role = account.Role!;
        var model = CurrentModel(role);
        var ledger = LedgerOf(account);
        int error = 0;
        var costs = new Dictionary<int, long>();
        // A missing model ends here, which is why the delivery loop below can use model! without
        // another check.
        if (model == null || request.clothingList.Count == 0 || request.clothingList.Count > 9 * 6 || request.buyType is not (1 or 2)) error = 10001;
        else foreach (var wanted in request.clothingList)
        {
            if (!Tables.Dress.TryGetValue(wanted.dressId, out var dress) || dress.mod != role.curRoleId) { error = ItemError; break; }
            // Refusing an item listed twice protects the expiry: type 3 followed by type 1 for one
            // dress would pass the ownership check, then replace the permanent "0" with a 7-day
            // date.
            if (wanted.type is not (1 or 2 or 3) || request.clothingList.Count(c => c.dressId == wanted.dressId) > 1) { error = 10001; break; }
            // A timeStamp of "0" means owned for good; other values are expiry times in Unix
            // milliseconds.
            if (model.allDressList.Find(u => u.id == wanted.dressId)?.timeStamp == "0") { error = ItemError; break; }
            var prices = dress.Parse();
            // Both values are already range-checked, so the discards stand only for buyType 2 and
            // type 3. For example, buyType 2 with type 2 picks ticket30.
            var price = (request.buyType, wanted.type) switch
            {
                (1, 1) => prices.coin7, (1, 2) => prices.coin30, (1, _) => prices.coinfull,
                (_, 1) => prices.ticket7, (_, 2) => prices.ticket30, _ => prices.ticketfull,
            };
            // Prices are summed per paying item before the balance check: two pieces at 100 need
            // 200, where checking each alone would pass with 100.
            costs[price.id] = costs.GetValueOrDefault(price.id) + price.count;
        }
        // Nothing has been charged yet, so one unaffordable or unknown paying item refuses the
        // whole list.
        if (error == 0 && costs.Any(c => !Tables.Items.ContainsKey(c.Key) || !ledger.Has(c.Key, c.Value))) error = ItemNumError;
        if (error != 0)
        {
            link.Send(2051, new ResponseBuyClothing { errorId = error, buyType = request.buyType });
            return;
        }
        foreach (var (id, count) in costs) { ledger.Add(id, -count); ledger.Touch(id); }
        var reply = new ResponseBuyClothing { buyType = request.buyType };
        foreach (var wanted in request.clothingList)
        {
            var owned = model!.allDressList.Find(u => u.id == wanted.dressId);
            string expiry;
            if (wanted.type == 3) expiry = "0";
            else
            {
                // Remaining time is kept: with 3 days left, a 7-day purchase ends 10 days from
                // now. An expired or new item starts from now.
                long from = owned != null && long.TryParse(owned.timeStamp, out var until) && until > NowMs ? until : NowMs;
                expiry = (from + (wanted.type == 1 ? 7 : 30) * DayMs).ToString();
            }
            if (owned == null) model.allDressList.Add(owned = new protocol.Utility { id = wanted.dressId });
            owned.timeStamp = expiry;
            reply.clothingList.Add(new protocol.Utility { id = wanted.dressId, timeStamp = expiry });
        }
        reply.item = ledger.Totals();
        Changed();
        // Counts one step per request, however many pieces it held.
        Progress(account, "dress", 1);
        link.Send(2051, reply);
    }

    /// <summary>Whether every non-empty part is clothing of this model, in its own slot, owned and not expired.</summary>
    bool Wearable(Role role, RoleDress model, Part part)
    {
        var ids = Ids(part);
        for (int slot = 0; slot < ids.Length; slot++)
        {
            // 0 marks an empty part, so an outfit with nothing on passes.
            if (ids[slot] == 0) continue;
            // Dress types count from 1 and the array from 0: part1 is index 0 and takes type 1
            // only.
            if (!Tables.Dress.TryGetValue(ids[slot], out var dress) || dress.mod != model.id || dress.type != slot + 1) return false;
            var owned = model.allDressList.Find(u => u.id == ids[slot]);
            if (owned == null) return false;
            // An expiry equal to the present moment already counts as expired, and text that is
            // not a number fails.
            if (owned.timeStamp != "0" && (!long.TryParse(owned.timeStamp, out var until) || until <= NowMs)) return false;
        }
        return true;
    }

    /// <summary>Type 0 unlocks the next slot (for diamonds), 1 keeps an outfit in a slot, 2 empties a slot.</summary>
    void OnChangeCupboard(Link link, Response frame)
    {
        var request = frame.Parse<RequestChangeCupboard>()!;
        var account = link.Account!;
        var role = account.Role!;
        var model = CurrentModel(role);
        var ledger = LedgerOf(account);
        var reply = new ResponseChangeCupboard { id = request.id, type = request.type };
        var slot = model?.cupboardList.Find(c => c.id == request.id);
        if (model == null) reply.errorId = 10001;
        else if (request.type == 0)
        {
            // Slots open strictly in order: with cupboardNum 3 only id 4 is accepted, so a
            // repeated request for 4 is refused instead of charged again.
            int next = role.cupboardNum + 1;
            if (request.id != next || next >= MaxWardrobeSlots) reply.errorId = 10001;
            else if (!ledger.Has(Diamond, SlotPriceDiamonds)) reply.errorId = ItemNumError;
            else
            {
                ledger.Add(Diamond, -SlotPriceDiamonds);
                role.cupboardNum = next;
                // The count is the role's: every model gets the slot.
                foreach (var dress in role.roleList)
                    if (!dress.cupboardList.Exists(c => c.id == next)) dress.cupboardList.Add(new Cupboard { id = next, status = 1 });
                reply.item = ledger.Totals();
            }
        }
        else if (slot == null || slot.status != 1) reply.errorId = 10001;
        else if (request.type == 1)
        {
            if (request.part == null || !Wearable(role, model, request.part)) reply.errorId = ItemError;
            else
            {
                slot.partList = Copy(request.part);
                reply.part = Copy(request.part);
                // Saving into slot 0 changes the worn outfit, so the city must see it.
                if (slot.id == 0) MovedInCity(account);
            }
        }
        else if (request.type == 2 && slot.id != 0) slot.partList = null;
        else reply.errorId = 10001;
        // Failing branches set errorId before altering anything, so only a success is marked for
        // the commit. Emptying slot 0 ends in the error branch.
        if (reply.errorId == 0) Changed();
        link.Send(2052, reply);
    }

    /// <summary>The fitting room's outfit becomes the one worn.</summary>
    void OnChangeDress(Link link, Response frame)
    {
        var request = frame.Parse<RequestChangeDress>()!;
        var account = link.Account!;
        var role = account.Role!;
        var model = CurrentModel(role);
        var worn = model?.cupboardList.Find(c => c.id == 0);
        if (worn == null || request.part == null || !Wearable(role, model!, request.part))
        {
            // The refusal returns the outfit still worn, or an empty Part if there is none.
            link.Send(2053, new ResponseChangeDress { status = false, errorId = ItemError, part = Worn(role) });
            return;
        }
        worn.partList = Copy(request.part);
        Changed();
        MovedInCity(account);
        link.Send(2053, new ResponseChangeDress { status = true, part = Copy(request.part) });
    }

    /// <summary>A wardrobe slot's outfit is put on (copied onto slot 0).</summary>
    void OnCupboardToBody(Link link, Response frame)
    {
        var request = frame.Parse<RequestCupboardToBody>()!;
        var account = link.Account!;
        var role = account.Role!;
        var model = CurrentModel(role);
        var worn = model?.cupboardList.Find(c => c.id == 0);
        var slot = model?.cupboardList.Find(c => c.id == request.id);
        // Stored outfits are checked again because clothing may have expired since it was saved. A
        // slot never filled or since emptied has a null partList and is refused.
        if (worn == null || slot?.partList == null || slot.status != 1 || !Wearable(role, model!, slot.partList))
        {
            link.Send(2054, new ResponseCupboardToBody { status = false, errorId = ItemError, id = request.id });
            return;
        }
        // The copy keeps the stored slot and the worn slot from sharing one Part.
        worn.partList = Copy(slot.partList);
        Changed();
        MovedInCity(account);
        link.Send(2054, new ResponseCupboardToBody { status = true, id = request.id });
    }

    /// <summary>The other players in the city see a new look as the player leaving and entering again.</summary>
    void MovedInCity(Account account)
    {
        var leave = new ReportInAndOutStation { type = 2, passengerId = account.Role!.id };
        // Reads the current model and its slot 0, so callers must store the new look before
        // calling.
        var enter = new ReportInAndOutStation { type = 1, passenger = PassengerOf(account) };
        foreach (var (other, otherLink) in _online)
        {
            if (other == account || other.Role == null) continue;
            otherLink.Send(2065, leave);
            otherLink.Send(2065, enter);
        }
    }
}
