#!/usr/bin/env python3
"""A small stand-in for the makers' web server, for trying the more-games list by hand.

Serves /crosspromo.json (one game record per line), /gameicons/<slug>.png (icons painted here)
and /mailinglist.html on 127.0.0.1. Start the game with --promo-url http://127.0.0.1:PORT.

  tools/promo_server.py [--port 8765] [--delay SECONDS] [--missing-icon] [--only-self]
"""
import argparse, json, re, struct, time, zlib
from http.server import BaseHTTPRequestHandler, ThreadingHTTPServer

GAMES = [
    ("Ember Drift", "Steer a spark through a cave that shifts every run.", 1, True, (2023, 5, 14), (255, 120, 60)),
    ("Tile Tinker", "Slide, rotate and fit pieces in a calm puzzle box.", 2, False, (2022, 11, 2), (90, 200, 140)),
    ("Hollow Crown", "A roguelike of cards, crowns and a very rude ghost.", 0, True, (2024, 3, 1), (150, 120, 255)),
    ("Quillory", "This very game: listed by the server, left out of the list.", 3, True, (2021, 1, 1), (240, 190, 80)),
    ("Starfall Tactics", "Not out yet: the game lists it only on its release day.", 0, False, (2099, 1, 1), (80, 160, 255)),
]


def slug(name):
    return re.sub("[^a-zA-Z0-9]", "", name.lower())


def record(name, desc, genre, free, date, _):
    d = {"Year": date[0], "Month": date[1], "Day": date[2]}
    return {"GameName": name, "Desc": desc, "Genre": genre, "IsFree": free,
            "IOSUrl": "https://example.com/ios/" + slug(name), "IOSReleaseDate": d,
            "AndroidUrl": "https://example.com/games/" + slug(name), "AndroidReleaseDate": d}


def icon_png(color, size=96):
    """A rounded square in the game's colour with a lighter diamond on it."""
    rows = []
    r0 = size * 0.2
    for y in range(size):
        row = bytearray([0])
        for x in range(size):
            cx, cy = abs(x + 0.5 - size / 2), abs(y + 0.5 - size / 2)
            qx, qy = max(cx - (size / 2 - r0), 0), max(cy - (size / 2 - r0), 0)
            inside = (qx * qx + qy * qy) ** 0.5 <= r0
            if not inside:
                row += bytes([0, 0, 0, 0])
                continue
            shade = 1.0 - 0.35 * y / size
            c = [int(min(255, v * shade)) for v in color]
            if cx + cy < size * 0.28:
                c = [min(255, v + 90) for v in c]
            row += bytes(c + [255])
        rows.append(bytes(row))
    raw = zlib.compress(b"".join(rows))

    def chunk(t, b):
        return struct.pack(">I", len(b)) + t + b + struct.pack(">I", zlib.crc32(t + b) & 0xFFFFFFFF)

    return b"\x89PNG\r\n\x1a\n" + chunk(b"IHDR", struct.pack(">IIBBBBB", size, size, 8, 6, 0, 0, 0)) + chunk(b"IDAT", raw) + chunk(b"IEND", b"")


def main():
    ap = argparse.ArgumentParser()
    ap.add_argument("--port", type=int, default=8765)
    ap.add_argument("--delay", type=float, default=0, help="seconds to wait before every answer")
    ap.add_argument("--missing-icon", action="store_true", help="answer 404 for the first game's icon")
    ap.add_argument("--only-self", action="store_true", help="list only this game itself")
    a = ap.parse_args()
    games = [g for g in GAMES if g[0] == "Quillory"] if a.only_self else GAMES
    doc = "[\n" + "\n".join(json.dumps(record(*g)) for g in games) + "\nnot a record at all, skipped with a log line\n]\n"
    icons = {slug(g[0]): icon_png(g[5]) for g in games}
    if a.missing_icon:
        icons.pop(slug(games[0][0]), None)

    class Handler(BaseHTTPRequestHandler):
        def do_GET(self):
            if a.delay:
                time.sleep(a.delay)
            body, ctype = None, "text/plain"
            if self.path == "/crosspromo.json":
                body, ctype = doc.encode(), "application/json"
            elif self.path.startswith("/gameicons/") and self.path.endswith(".png"):
                body, ctype = icons.get(self.path[len("/gameicons/"):-4]), "image/png"
            elif self.path == "/mailinglist.html":
                body, ctype = b"<html><body><h1>Mailing list</h1></body></html>", "text/html"
            if body is None:
                self.send_error(404)
                return
            self.send_response(200)
            self.send_header("Content-Type", ctype)
            self.send_header("Content-Length", str(len(body)))
            self.end_headers()
            self.wfile.write(body)

    srv = ThreadingHTTPServer(("127.0.0.1", a.port), Handler)
    print(f"serving on http://127.0.0.1:{a.port}", flush=True)
    try:
        srv.serve_forever()
    except KeyboardInterrupt:
        pass


if __name__ == "__main__":
    main()
