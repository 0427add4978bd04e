using InfiniteList;

/// <summary>One paper as a row of a recycling list; converts to and from the paper.</summary>
public class ExaminationPaperInfiniteListData : InfiniteListData
{
    public ExaminationPaper examinationPaper;

    public ExaminationPaperInfiniteListData(ExaminationPaper examinationPaper)
    {
        this.examinationPaper = examinationPaper;
    }

    /// <summary>A paper as a new row; no paper gives no row.</summary>
    public static implicit operator ExaminationPaperInfiniteListData(ExaminationPaper examinationPaper) =>
        examinationPaper is null ? null! : new ExaminationPaperInfiniteListData(examinationPaper);

    /// <summary>The row's paper; no row gives no paper.</summary>
    public static implicit operator ExaminationPaper(ExaminationPaperInfiniteListData data) => data?.examinationPaper!;

    public override string ToString() =>
        examinationPaper is null ? "ExaminationPaper(null)" : $"ExaminationPaper(id={examinationPaper.id}, {examinationPaper.examinationName})";
}
