using Engine;
using Game.ClientState;
using Game.DataTables;
using Game.Protocol.Enums;

namespace Game.Lobby.Progression;

public sealed partial class UIShopPageView
{
    /// <summary>
    /// One visible shop: its table row, the product pool the server gave this player, and that pool's rows in display
    /// order. The shop cells, goods popups, gacha and sequence views and the spin popup read purchase limits through it.
    /// </summary>
    public sealed class ShopLevelData
    {
        public ShopLevelData(ShopDataTable? shopDataTable, ushort poolID, List<ProductPoolDataTable>? productPoolList)
        {
            ShopDataTable = shopDataTable;
            this.poolID = poolID;
            ProductPoolList = productPoolList ?? [];
        }

        public ShopDataTable? ShopDataTable { get; }

        public ushort poolID { get; }

        /// <summary>Never null: an empty list for a pool without rows.</summary>
        public List<ProductPoolDataTable> ProductPoolList { get; }

        public int ShopOrder => ShopDataTable?.DisplayOrder ?? int.MaxValue;

        /// <summary>
        /// The limit of a product of this shop and how often the player bought it in the current period. False (logged)
        /// for an empty pool, a product not in it, or a limited product of a shop the player has no record of.
        /// </summary>
        public bool TryGetPurchaseLimitData(int productSN, out PurchaseLimitType limitType, out int purchaseCount, out int limitCount)
        {
            limitType = PurchaseLimitType.None;
            purchaseCount = 0;
            limitCount = 0;
            if (ProductPoolList.Count == 0)
            {
                Log.Error("Empty ProductPool List.");
                return false;
            }
            var row = ProductPoolList.Find(p => p.ProductSN == productSN);
            if (row is null)
            {
                Log.Error($"Can not Find ProductSN in ProductPool List. -> [{productSN}]");
                return false;
            }
            limitType = row.PurchaseLimitType;
            limitCount = row.PurchaseLimitCount;
            if (limitType == PurchaseLimitType.None) return true;
            int shopID = ShopDataTable?.ShopID ?? -1;
            if (!UserData.Instance.TryGetShopData(shopID, out var shop) || shop is null)
            {
                Log.Error($"Can not Find ShopData. -> [{shopID}]");
                return false;
            }
            purchaseCount = shop.ProductPurchaseCount.TryGetValue(productSN, out var bought) ? bought : 0;
            return true;
        }

        /// <summary>Whether the product is bought up to its limit in the current period.</summary>
        public bool IsSoldOut(int productSN) =>
            TryGetPurchaseLimitData(productSN, out var type, out var count, out var limit) && type != PurchaseLimitType.None && count >= limit;

        /// <summary>Whether the shop has a free product the player can still take.</summary>
        public bool IsCheckRedDot
        {
            get
            {
                foreach (var pool in ProductPoolList)
                {
                    if (pool.SalePrice != 0)
                    {
                        if (ShopRows.Row<ProductDataTable>(pool.ProductSN) is not { } product) continue;
                        if (product.MoneyType != MoneyType.Free && product.Price != 0) continue;
                    }
                    if (!TryGetPurchaseLimitData(pool.ProductSN, out var type, out var count, out var limit)) continue;
                    if (type == PurchaseLimitType.None || count < limit) return true;
                }
                return false;
            }
        }

        /// <summary>The time to the next reset of the shop's own renewal kind (daily, weekly, monthly); zero for none.</summary>
        public TimeSpan RenewalRemainTime => RemainTime(ShopDataTable?.RenewalType ?? ShopRenewalType.None);

        public static TimeSpan RemainTime(ShopRenewalType type)
        {
            if (Game.Core.TimeManager.Instance is not { } time) return TimeSpan.Zero;
            var now = time.Schedule.UtcNow; // the reset moments' own clock (server time)
            var left = type switch
            {
                ShopRenewalType.Daily => time.DailyResetRemainTime,
                ShopRenewalType.Weekly => time.WeeklyResetTime - now,
                ShopRenewalType.Monthly => time.MonthlyResetTime - now,
                _ => TimeSpan.Zero,
            };
            return left < TimeSpan.Zero ? TimeSpan.Zero : left;
        }

        /// <summary>The time left in a purchase limit's period: daily, weekly or monthly; none for other kinds.</summary>
        public static TimeSpan? LimitRemainTime(PurchaseLimitType type) => type switch
        {
            PurchaseLimitType.Daily => RemainTime(ShopRenewalType.Daily),
            PurchaseLimitType.Weekly => RemainTime(ShopRenewalType.Weekly),
            PurchaseLimitType.Monthly => RemainTime(ShopRenewalType.Monthly),
            _ => null,
        };
    }
}
