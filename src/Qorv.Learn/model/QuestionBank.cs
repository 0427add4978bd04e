using com.qorv.game;

/// <summary>A question; shared by the test page, the question views and the answer sheet.</summary>
public class QuestionBank : ObservableData<QuestionBank>
{
    /// <summary>Position in the client's list; -1 until the question has been placed.</summary>
    public int Index = -1;
    public int id;
    /// <summary>Question type code.</summary>
    public string? questionType;
    public string? questionTypeName;
    public string? difficulty;
    public int knowledgePointOne;
    public int knowledgePointTwo;
    public int knowledgePointThree;
    public string? knowledgePointIds;
    public string? knowledgePointNames;
    public string? questionStem;
    /// <summary>Picture path relative to "/upFiles/".</summary>
    public string? questionStemImg;
    public string? optionA;
    public string? optionB;
    public string? optionC;
    public string? optionD;
    public string? optionE;
    /// <summary>The correct answer.</summary>
    public string? answer;
    public string? analyticalDescription;
    public string? availableFlag;
    public string? delFlag;
    public string? createTime;
    public int createBy;
    public string? modifyTime;
    public int modifyBy;
    public int category;
    public int score;
    /// <summary>The student's answer; empty or null while unanswered.</summary>
    public string? studentAnswer;
    public string? randomOrder;
    public int flag;
    public string? strokeRect;
    public int mistakesId;
    public int collectionId;

    public QuestionBank()
    {
    }

    /// <summary>A question built from one row of an exam report.</summary>
    public QuestionBank(ExaminationPaperInformation row)
    {
        Index = -1;
        questionType = row.question_type;
        optionA = row.option_a;
        optionB = row.option_b;
        optionC = row.option_c;
        optionD = row.option_d;
        optionE = row.option_e;
        id = row.bank_id;
        questionTypeName = row.question_type_name;
        questionStem = row.question_stem;
        answer = row.bank_answer;
        studentAnswer = row.answer;
        analyticalDescription = row.analytical_description;
        knowledgePointNames = row.knowledgePointNames;
        // The review needs them too: the matching target picture, the line order, the drawing's strokes.
        questionStemImg = row.question_stem_img;
        randomOrder = row.random_order;
        strokeRect = row.stroke_rect;
    }

    /// <summary>True when the student has given an answer.</summary>
    public bool isAnswered => !string.IsNullOrEmpty(studentAnswer);

    /// <summary>Pass when unanswered; otherwise Right or Wrong by the grading rules the server scores with (a
    /// multiple-choice answer is a set, blanks are trimmed and case-blind, lines join rows), so the state sent with
    /// the paper and shown on the screens is the score.</summary>
    public QuestionBankState questionState =>
        string.IsNullOrEmpty(studentAnswer) ? QuestionBankState.Pass
        : Qorv.Learn.Grading.AnswerGrading.IsRight(questionType, answer, studentAnswer, randomOrder, [optionA, optionB, optionC, optionD, optionE])
            ? QuestionBankState.Right
            : QuestionBankState.Wrong;

    [return: System.Diagnostics.CodeAnalysis.NotNullIfNotNull(nameof(row))]
    public static implicit operator QuestionBank?(ExaminationPaperInformation? row) => row is null ? null : new QuestionBank(row);
}

/// <summary>One question row of an exam report.</summary>
public class ExaminationPaperInformation
{
    public string? analytical_description;
    /// <summary>The student's answer.</summary>
    public string? answer;
    /// <summary>The correct answer.</summary>
    public string? bank_answer;
    public int bank_id;
    public string? correct_flag;
    public string? examination_question_id;
    public string? fraction;
    public string? knowledgePointNames;
    public string? option_a;
    public string? option_b;
    public string? option_c;
    public string? option_d;
    public string? option_e;
    public string? question_stem;
    public string? question_stem_img;
    public string? question_type;
    public string? question_type_name;
    public string? random_order;
    public string? result_id;
    public string? sort;
    public string? stroke_rect;
}
