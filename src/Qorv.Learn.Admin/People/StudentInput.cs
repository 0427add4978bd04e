namespace Qorv.Learn.Admin.People;

/// <summary>A student's fields as a form or an import row gives them (trimmed).</summary>
public sealed record StudentInput(string Number, string Name, string ClassName, string Grade, string Phone, string Email)
{
    public static StudentInput Of(string? number, string? name, string? className, string? grade, string? phone, string? email) =>
        new(PersonRules.Clean(number), PersonRules.Clean(name), PersonRules.Clean(className), PersonRules.Clean(grade),
            PersonRules.Clean(phone), PersonRules.Clean(email));

    /// <summary>Every field's problem, in the columns' order (empty when the fields are acceptable).</summary>
    public List<string> Problems()
    {
        var problems = new List<string>();
        void Add(string? p) { if (p is not null) problems.Add(p); }
        Add(PersonRules.StudentNumberProblem(Number));
        Add(PersonRules.NameProblem(Name));
        Add(PersonRules.ClassNameProblem(ClassName));
        Add(PersonRules.GradeProblem(Grade));
        Add(PersonRules.PhoneProblem(Phone));
        Add(PersonRules.EmailProblem(Email));
        return problems;
    }
}
