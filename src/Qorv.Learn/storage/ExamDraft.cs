using SQLite;

namespace com.qorv.game
{
    /// <summary>
    /// The answers of a paper not yet submitted, kept in the local database after every answer so
    /// that leaving, quitting or a crash loses nothing. One per student, paper and mode.
    /// </summary>
    [Table("ExamDraft")]
    public class ExamDraft
    {
        /// <summary>"student:paper:mode".</summary>
        [PrimaryKey] public string key { get; set; } = "";
        public int studentId { get; set; }
        public int paperId { get; set; }
        /// <summary>The <see cref="ComponentQuestionMode"/> as a number.</summary>
        public int mode { get; set; }
        /// <summary>Question id to answer, as a JSON object.</summary>
        public string answers { get; set; } = "{}";
        /// <summary>Seconds counted so far.</summary>
        public int passTime { get; set; }
        /// <summary>The question on screen.</summary>
        public int current { get; set; } = 1;
        /// <summary>The sitting's key sent with the submission, so a retry after a lost reply is stored once.</summary>
        public string attemptKey { get; set; } = "";
        public DateTime savedAt { get; set; }

        public static string KeyOf(int studentId, int paperId, ComponentQuestionMode mode) => $"{studentId}:{paperId}:{(int)mode}";
    }
}
