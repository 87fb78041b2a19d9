using Framework.Storage;
using Framework.Tables;

/// <summary>The piggy bank open now, read as a member of <see cref="CommonUtil"/>.</summary>
public static class CommonUtilPiggyBank
{
    /// <summary>
    /// Whether an order of the bank with that id is on its way (paid, its result not yet in); while it is, the bank
    /// keeps its coins past its end time so that the order pays what was collected. Without the purchase flow: never.
    /// </summary>
    public static Func<int, bool> OrderWaiting { get; set; } = _ => false;

    extension(CommonUtil)
    {
        /// <summary>
        /// The id of the piggy bank open now (device clock), or -1. The most recently opened bank stays open until its
        /// end time or its purchase; then its coins are emptied and the next usable bank of the table opens when the
        /// player's level has reached its trigger level. After the last bank none opens again. A bank whose coin steps
        /// are unusable is skipped (logged); a current bank that is unusable or gone from the table gives -1.
        /// </summary>
        public static int IsOpenedPiggyBank()
        {
            var record = StorageManager.Instance.GetStorage<StorageUserInfo>();
            var opened = record.PiggyBankReward;
            var now = CommonUtil.GetTimeStamp(false);
            TablePiggyBank? candidate;
            if (opened.Count == 0)
            {
                candidate = Table.PiggyBank.Head();
            }
            else
            {
                var last = opened.Last();
                var bank = Table.PiggyBank.Get(last.Key);
                if (bank == null || !PiggyBankRules.Usable(bank)) return -1;
                if (now < last.Value) return last.Key;
                if (last.Value != PiggyBankRules.Bought && OrderWaiting(last.Key)) return last.Key;
                record.PiggyBankCoin = 0;
                candidate = bank.Next;
            }
            while (candidate != null && !PiggyBankRules.Usable(candidate)) candidate = candidate.Next;
            if (candidate == null) return -1;
            if (DataManager.Instance.userInfo.Level < candidate.TriggerLevel) return -1;
            record.PiggyBankCoin = 0;
            opened[candidate.Id] = now + candidate.RemainTime;
            return candidate.Id;
        }
    }
}
