using System.Text.Json;
using System.Text.Json.Nodes;

namespace DevServer.Api;

/// <summary>One answer: the envelope status, message, errorMessage and data, or data alone.</summary>
internal sealed class ApiAnswer
{
    /// <summary>The envelope's name of the error text, which most answer records spell so.</summary>
    public const string ErrorField = "errorMessage";

    private ApiAnswer(int status, string message, string errorMessage, JsonNode? data, bool dataOnly, string errorField = ErrorField)
    {
        Status = status;
        Message = message;
        ErrorMessage = errorMessage;
        Data = data;
        DataOnly = dataOnly;
        ErrorFieldName = errorField;
    }

    public int Status { get; }

    public string Message { get; }

    public string ErrorMessage { get; }

    public JsonNode? Data { get; }

    /// <summary>What the error text is called in this answer's record.</summary>
    public string ErrorFieldName { get; }

    /// <summary>The request's answer record has no envelope fields: only "data" is written.</summary>
    public bool DataOnly { get; }

    public static ApiAnswer Ok(JsonNode? data, string message = "") => new(ApiStatus.Ok, message, "", data, false);

    public static ApiAnswer OkDataOnly(JsonNode? data) => new(ApiStatus.Ok, "", "", data, true);

    public static ApiAnswer Refusal(int status, string errorMessage, JsonNode? data = null) =>
        new(status, "", errorMessage, data, false);

    /// <summary>A refusal whose reason the client shows the player: it goes out as message too.</summary>
    public static ApiAnswer RefusalShown(int status, string text) => new(status, text, text, null, false);

    /// <summary>The same answer with its error text under the name its request's record reads.</summary>
    public ApiAnswer WithErrorField(string name) => new(Status, Message, ErrorMessage, Data, DataOnly, name);

    public void WriteTo(Utf8JsonWriter writer)
    {
        writer.WriteStartObject();
        if (!DataOnly)
        {
            writer.WriteNumber("status", Status);
            writer.WriteString("message", Message);
            writer.WriteString(ErrorFieldName, ErrorMessage);
        }

        writer.WritePropertyName("data");
        if (Data == null)
        {
            writer.WriteNullValue();
        }
        else
        {
            Data.WriteTo(writer);
        }

        writer.WriteEndObject();
    }
}
