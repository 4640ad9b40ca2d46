/*
 * Turns a numeric HTTP status code into its phrase by a lookup in a fixed table. HttpRequest uses
 * the result for its STATUS entry and, from 400 up, for its error text, so 404 reads "404 Not
 * Found" whatever phrase the server sent.
 */
namespace Velthornix.Engine.Web;

/// <summary>The standard reason phrases of HTTP status codes.</summary>
public static class ReasonPhrases
{
    /// <summary>
    /// Filled once when the type is initialized and only read after that, so requests on several
    /// worker threads can share it without a lock. An unlisted code such as 418 yields "", which
    /// leaves HttpRequest's error as "418 " with a trailing space.
    /// </summary>
    private static readonly Dictionary<int, string> s_phrases = new()
    {
        [100] = "Continue", [101] = "Switching Protocols",
        [200] = "OK", [201] = "Created", [202] = "Accepted", [203] = "Non-Authoritative Information",
        [204] = "No Content", [205] = "Reset Content", [206] = "Partial Content",
        [300] = "Multiple Choices", [301] = "Moved Permanently", [302] = "Found", [303] = "See Other",
        [304] = "Not Modified", [307] = "Temporary Redirect", [308] = "Permanent Redirect",
        [400] = "Bad Request", [401] = "Unauthorized", [402] = "Payment Required", [403] = "Forbidden",
        [404] = "Not Found", [405] = "Method Not Allowed", [406] = "Not Acceptable", [408] = "Request Timeout",
        [409] = "Conflict", [410] = "Gone", [411] = "Length Required", [412] = "Precondition Failed",
        [413] = "Payload Too Large", [414] = "URI Too Long", [415] = "Unsupported Media Type",
        [416] = "Range Not Satisfiable", [417] = "Expectation Failed", [422] = "Unprocessable Entity",
        [426] = "Upgrade Required", [428] = "Precondition Required", [429] = "Too Many Requests",
        [431] = "Request Header Fields Too Large",
        [500] = "Internal Server Error", [501] = "Not Implemented", [502] = "Bad Gateway",
        [503] = "Service Unavailable", [504] = "Gateway Timeout", [505] = "HTTP Version Not Supported",
    };

    /// <summary>The phrase of <paramref name="statusCode"/>, or "" for a code without one.</summary>
    public static string For(int statusCode) => s_phrases.GetValueOrDefault(statusCode, "");
}
