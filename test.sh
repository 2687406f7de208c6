#!/usr/bin/env bash
# The one test command: builds everything, runs every test, and runs the windowed tests under a
# virtual screen (installing it when missing and this user may). Results land in .test-out/.
set -euo pipefail
cd "$(dirname "$0")"

if ! command -v dotnet >/dev/null 2>&1; then
  echo "test.sh: the .NET SDK (dotnet) is needed" >&2
  exit 1
fi

# A virtual screen for the windowed tests.
if [ -z "${DISPLAY:-}" ] && ! command -v xvfb-run >/dev/null 2>&1; then
  if [ "$(id -u)" = "0" ] && command -v apt-get >/dev/null 2>&1; then
    echo "test.sh: installing the virtual screen (xvfb)"
    (apt-get update -qq && DEBIAN_FRONTEND=noninteractive apt-get install -y -qq xvfb xauth) >/dev/null 2>&1 \
      || echo "test.sh: could not install xvfb; windowed tests will be skipped" >&2
  else
    echo "test.sh: no display and no xvfb-run; windowed tests will be skipped" >&2
  fi
fi

# Real clicks for the mouse tests go through the display's test extension (libXtst); the
# high-density test tells its virtual screen's desktop a dpi with xrdb.
extra=""
ldconfig -p 2>/dev/null | grep -q 'libXtst\.so\.6' || extra="$extra libxtst6"
command -v xrdb >/dev/null 2>&1 || extra="$extra x11-xserver-utils"
if [ -n "$extra" ]; then
  if [ "$(id -u)" = "0" ] && command -v apt-get >/dev/null 2>&1; then
    (apt-get update -qq && DEBIAN_FRONTEND=noninteractive apt-get install -y -qq $extra) >/dev/null 2>&1 \
      || echo "test.sh: could not install$extra; the real-click and high-density tests will be skipped" >&2
  else
    echo "test.sh: missing$extra; the real-click and high-density tests will be skipped" >&2
  fi
fi

out=.test-out
rm -rf "$out"
mkdir -p "$out"

dotnet build Quillory.slnx -c Release -nologo -v quiet -clp:ErrorsOnly

run_tests() {
  dotnet test Quillory.slnx -c Release --no-build -nologo \
    --logger "trx;LogFileName=results.trx" --results-directory "$out" "$@"
}

status=0
if [ -z "${DISPLAY:-}" ] && command -v xvfb-run >/dev/null 2>&1; then
  xvfb-run -a -s "-screen 0 1280x1024x24" bash -c "$(declare -f run_tests); out=$out; run_tests" || status=$?
else
  run_tests || status=$?
fi
exit $status
