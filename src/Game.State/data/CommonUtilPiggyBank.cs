using Framework.Storage;
using Framework.Tables;

/// <summary>The piggy bank open now, read as a member of <see cref="CommonUtil"/>.</summary>
public static class CommonUtilPiggyBank
{
    extension(CommonUtil)
    {
        /// <summary>
        /// The id of the piggy bank open now (device clock), or -1. The most recently opened bank stays open until its
        /// end time; once it has expired its coins are emptied and the next bank of the table opens when the player's
        /// level has reached its trigger level. After the last bank none opens again.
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
                if (bank == null) return -1;
                if (now < last.Value) return last.Key;
                record.PiggyBankCoin = 0;
                candidate = bank.Next;
            }
            if (candidate == null) return -1;
            if (DataManager.Instance.userInfo.Level < candidate.TriggerLevel) return -1;
            record.PiggyBankCoin = 0;
            opened[candidate.Id] = now + candidate.RemainTime;
            return candidate.Id;
        }
    }
}
