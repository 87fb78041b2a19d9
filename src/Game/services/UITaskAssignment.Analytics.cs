// The task list's side that reports to analytics.
public partial class UITaskAssignment
{
    static partial void ReportSectionAward(int chapter, int goodsId, int count) => TableBI.Section_Award(chapter, goodsId, count);
}
