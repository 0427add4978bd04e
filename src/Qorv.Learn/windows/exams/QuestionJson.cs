/*
 * Turns a sequence of question records into one JSON text, held in memory and returned as a
 * string. Of walks the sequence once and writes the properties of each record by hand in a fixed
 * order, passing string fields through Text so that null is handled in one place. No state is kept
 * between calls. Property names are literals, so renaming a field of the record leaves the
 * document unchanged, and a new field appears only once a line is added for it.
 */
using System.Text;
using System.Text.Json;

namespace com.qorv.game
{
    /// <summary>
    /// The answer document a submission carries: one compact JSON object per question, in paper
    /// order, with the record's public fields under their names plus <c>questionState</c> (its
    /// number) and <c>isAnswered</c>.
    /// </summary>
    public static class QuestionJson
    {
        /// <summary>The document of <paramref name="list"/>.</summary>
        public static string Of(IEnumerable<QuestionBank> list)
        {
            using var stream = new MemoryStream();
            using (var w = new Utf8JsonWriter(stream, new JsonWriterOptions { Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping }))
            {
                w.WriteStartArray();
                foreach (var q in list)
                {
                    // A null entry is skipped, not written as null, so the array can be shorter
                    // than the list; an empty list gives [].
                    if (q == null) continue;
                    w.WriteStartObject();
                    w.WriteNumber("Index", q.Index);
                    w.WriteNumber("id", q.id);
                    Text(w, "questionType", q.questionType);
                    Text(w, "questionTypeName", q.questionTypeName);
                    Text(w, "difficulty", q.difficulty);
                    w.WriteNumber("knowledgePointOne", q.knowledgePointOne);
                    w.WriteNumber("knowledgePointTwo", q.knowledgePointTwo);
                    w.WriteNumber("knowledgePointThree", q.knowledgePointThree);
                    Text(w, "knowledgePointIds", q.knowledgePointIds);
                    Text(w, "knowledgePointNames", q.knowledgePointNames);
                    Text(w, "questionStem", q.questionStem);
                    Text(w, "questionStemImg", q.questionStemImg);
                    Text(w, "optionA", q.optionA);
                    Text(w, "optionB", q.optionB);
                    Text(w, "optionC", q.optionC);
                    Text(w, "optionD", q.optionD);
                    Text(w, "optionE", q.optionE);
                    Text(w, "answer", q.answer);
                    Text(w, "analyticalDescription", q.analyticalDescription);
                    Text(w, "availableFlag", q.availableFlag);
                    Text(w, "delFlag", q.delFlag);
                    Text(w, "createTime", q.createTime);
                    w.WriteNumber("createBy", q.createBy);
                    Text(w, "modifyTime", q.modifyTime);
                    w.WriteNumber("modifyBy", q.modifyBy);
                    w.WriteNumber("category", q.category);
                    w.WriteNumber("score", q.score);
                    Text(w, "studentAnswer", q.studentAnswer);
                    Text(w, "randomOrder", q.randomOrder);
                    w.WriteNumber("flag", q.flag);
                    Text(w, "strokeRect", q.strokeRect);
                    w.WriteNumber("mistakesId", q.mistakesId);
                    w.WriteNumber("collectionId", q.collectionId);
                    // Written as the enum's number, so renumbering its members changes what the
                    // document says.
                    w.WriteNumber("questionState", (int)q.questionState);
                    w.WriteBoolean("isAnswered", q.isAnswered);
                    w.WriteEndObject();
                }
                w.WriteEndArray();
            }
            // Read only after the writer's block has ended: disposing the writer flushes its
            // buffered bytes into the stream, and before that the text could be cut short.
            return Encoding.UTF8.GetString(stream.ToArray());
        }

        /// <summary>
        /// Keeps the property in the object either way: null gives "optionE":null, an empty string
        /// "optionE":"".
        /// </summary>
        private static void Text(Utf8JsonWriter w, string name, string? value)
        {
            if (value is null) w.WriteNull(name);
            else w.WriteString(name, value);
        }
    }
}
