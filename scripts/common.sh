# Shared by ./run, ./test and ./bench, which source it from the top of the tree.

APP_PACKAGES=(
  libx11-6 libxext6 libxi6 libxcursor1 libxrandr2 libxss1 libudev1 libgl1 libasound2 libfontconfig1
  fonts-inter fonts-noto-cjk espeak-ng
  gstreamer1.0-plugins-base gstreamer1.0-plugins-good gstreamer1.0-plugins-bad gstreamer1.0-nice gstreamer1.0-libav
)
SIMULATOR_PACKAGES=(libgstrtspserver-1.0-0)
TEST_PACKAGES=(xvfb xdotool openbox dbus python3-dbusmock iproute2)

export DOTNET_NOLOGO=1 DOTNET_CLI_TELEMETRY_OPTOUT=1
# No build leaves a server running, in the tests' own `dotnet test` runs too: a machine would keep it for minutes, and a
# chroot's /dev could not be unmounted while it runs. The compiler server is left to build() below.
export MSBUILDDISABLENODEREUSE=1 DOTNET_CLI_USE_MSBUILD_SERVER=0

# Installs those of the named Debian packages that are missing; asks for sudo only then. A fresh machine needs a few
# hundred packages, which take minutes: a line for each tenth of the download and of the install shows that it moves.
install_packages() {
  if ! command -v apt-get >/dev/null; then
    echo "There is no apt here. Make sure that your system has its equivalents of: $*" >&2
    return
  fi
  local installed package missing=() as_root=() log
  # A package counts as installed also when another provides it, as libasound2t64 does libasound2.
  installed=$(dpkg-query -W -f '${db:Status-Status} ${Package} ${Provides}\n' | grep '^installed ' | tr ' ,' '\n\n')
  for package; do
    grep -qxF "$package" <<<"$installed" || missing+=("$package")
  done
  ((${#missing[@]})) || return 0
  ((EUID == 0)) || as_root=(sudo)
  echo "Installing ${missing[*]}, and what they need"
  echo "  updating the package lists"
  "${as_root[@]}" apt-get update -qq
  # apt's and dpkg's own lines are kept for a failure; sudo passes on no descriptor but these three.
  log=$(mktemp)
  local -
  set -o pipefail
  "${as_root[@]}" env DEBIAN_FRONTEND=noninteractive apt-get install -y -qq --no-install-recommends \
    -o APT::Status-Fd=1 "${missing[@]}" 2>&1 | show_progress "$log" || { cat "$log" >&2; rm "$log"; return 1; }
  rm "$log"
}

# Turns apt's status lines ("dlstatus:3:56.66:Retrieving file 3 of 4", "pmstatus:bc:35.29:Installing bc (amd64)") into
# a line for each tenth of each stage, and writes every other line to the file.
show_progress() {
  local line stage step shown=""
  while IFS= read -r line; do
    if [[ $line =~ ^(dl|pm)status:.*:([0-9]+)(\.[0-9]*)?:(.*)$ ]]; then
      stage=$([[ ${BASH_REMATCH[1]} == dl ]] && echo downloading || echo installing)
      step="$stage $((10#${BASH_REMATCH[2]} / 10 * 10))%"
      [[ $step == "$shown" ]] || echo "  $step: ${BASH_REMATCH[4]}"
      shown=$step
    else
      echo "$line" >>"$1"
    fi
  done
}

# Builds a project or the solution, and prints nothing unless that fails.
build() {
  if ! command -v dotnet >/dev/null; then
    echo "The .NET 10 SDK is needed, and there is no dotnet on the PATH." >&2
    return 1
  fi
  # A compiler server of this build's own, which is stopped at its end: building without one takes twice as long, and
  # stopping the shared one would stop it under every other build of the user.
  local output failed=false server=pralix-build-$$
  output=$(dotnet build "$1" --configuration Release --verbosity quiet -p:SharedCompilationId="$server" 2>&1) || failed=true
  stop_compiler_server "$server"
  if $failed; then
    echo "$output" >&2
    return 1
  fi
}

# Asks the compiler server of that name, if one runs, to end once it has finished.
stop_compiler_server() {
  local version sdks
  version=$(dotnet --version)
  sdks=$(dotnet --list-sdks | sed -n "s/^$version \[\(.*\)\]$/\1/p")
  dotnet exec "$sdks/$version/Roslyn/bincore/VBCSCompiler.dll" -shutdown -pipename:"$1" >/dev/null ||
    echo "The compiler server $1 could not be stopped; it ends by itself after ten idle minutes." >&2
}
